/// <summary>
/// The level's progress for the screens: hits counted so far and hits the whole level needs, and
/// the reward mode the home screen chose. Every change of the hit count is announced with
/// <see cref="ENotice.DestroyTick"/>.
/// </summary>
public sealed class GameModel : BaseModel<GameModel>
{
    private int m_destroyed;

    /// <summary>Hits that counted in this level (blocks and treasure).</summary>
    public int BeDestroyed
    {
        get => m_destroyed;
        set
        {
            m_destroyed = value;
            DataUpdate((int)ENotice.DestroyTick);
        }
    }

    /// <summary>Hits the whole level needs: every tower's pieces but one, plus the treasure's health.</summary>
    public int totalToDestroy { get; set; }

    public CashMode Mode { get; set; } = CashMode.Normal;
}
