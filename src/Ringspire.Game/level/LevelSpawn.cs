using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;

namespace Ringspire.Game.Level;

/// <summary>Copies of templates made where they belong, so they come to life already in place.</summary>
internal static class LevelSpawn
{
    /// <summary>A live copy of <paramref name="template"/> at a world position and rotation, as a root of the active scene.</summary>
    public static SceneObject At(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Instantiator.CloneAsTemplate(template);
        copy.Name = template.Name + "(Clone)";
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Instantiator.Promote(copy, null);
        return copy;
    }
}
