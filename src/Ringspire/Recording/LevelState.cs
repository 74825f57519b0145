using Ringspire.Engine.Journal;

namespace Ringspire.Recording;

/// <summary>The level's counters in a recording's checksums: a replay that knocked out another block has gone its own way.</summary>
internal static class LevelState
{
    public static void Add(StateHasher hash)
    {
        if (GameManager._gameManager is not { IsAlive: true } level)
        {
            hash.Add(-1);
            return;
        }
        hash.Add(level.ObstaclesDestroyed);
        hash.Add(level.CurrentObstaclestoDestroy);
        hash.Add(level.CurrentStep);
        hash.Add(level.GameStarted);
        hash.Add(level.CanFire);
        hash.Add(level.LevelComplere);
    }
}
