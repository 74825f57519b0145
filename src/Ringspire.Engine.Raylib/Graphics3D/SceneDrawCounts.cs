namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// What the last 3D frame asked of the device: mesh draw calls, the triangles they drew and how
/// often a program was bound (setting a uniform through raylib binds its program too). Benches
/// read it to compare renderers and to check that two programs draw the same work.
/// </summary>
public struct SceneDrawCounts
{
    public int Draws;
    public int Triangles;
    public int ProgramBinds;

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Draws} draws, {Triangles} triangles, {ProgramBinds} program binds");
}
