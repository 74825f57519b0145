/*
 * Checks the conversions and decisions that join the engine to a raylib window: coordinates, key
 * and button numbers, window size and display detection. The rotation and transform tests compare
 * two routes to one point, converting after the operation and converting before it, so they test a
 * rule over varied angles. The others compare with fixed expected values, and the display decision
 * gets its environment and server answer from delegates.
 */
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;

namespace Ringspire.Tests;

public sealed class CoordinateConversionTests
{
    public static TheoryData<float, float, float, float> Rotations => new()
    {
        // Euler angles in degrees (x, y, z) and a probe vector component.
        { 0f, 90f, 0f, 1f },
        { 90f, 0f, 0f, 2f },
        { 0f, 0f, 90f, 3f },
        { 30f, -45f, 60f, 1.5f },
        { -120f, 200f, 15f, -2f },
    };

    [Fact]
    public void Points_mirror_along_depth_only()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), CoordinateConversion.ToRaylib(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(4f, -5f, 6f), CoordinateConversion.ToEngine(new Vector3(4f, -5f, -6f)));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_rotated_point_lands_in_the_same_place_whichever_frame_it_is_rotated_in(float x, float y, float z, float s)
    {
        var rotation = Rotation.Euler(x, y, z);
        // The three components differ in size and sign, so a swapped or wrongly negated axis shows
        // up; s = 2 gives (2, 4, -1).
        var point = new Vector3(s, 2f * s, -0.5f * s);

        var rotatedThenConverted = CoordinateConversion.ToRaylib(Vector3.Transform(point, rotation));
        var convertedThenRotated = Vector3.Transform(CoordinateConversion.ToRaylib(point), CoordinateConversion.ToRaylib(rotation));

        AssertClose(rotatedThenConverted, convertedThenRotated);
        var back = CoordinateConversion.ToEngine(CoordinateConversion.ToRaylib(rotation));
        // Compared without tolerance: the two conversions must undo each other exactly, with no
        // rounding.
        Assert.Equal(rotation, back);
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_converted_transform_moves_converted_points_as_the_original_moves_points(float x, float y, float z, float s)
    {
        // System.Numerics multiplies row vectors, so the point is scaled first, then rotated, then
        // moved. The uneven scale keeps the order of the steps significant.
        var transform = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(x, y, z)) * Matrix4x4.CreateTranslation(s, -s, 3f);
        var point = new Vector3(0.3f, -1f, 2f);

        var expected = CoordinateConversion.ToRaylib(Vector3.Transform(point, transform));
        var actual = Vector3.Transform(CoordinateConversion.ToRaylib(point), CoordinateConversion.ToRaylib(transform));

        AssertClose(expected, actual);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The last argument is a number of decimal places, which absorbs float rounding between
        // the two routes.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}

public sealed class WindowBackendPartsTests
{
    [Fact]
    public void Every_engine_key_is_the_raylib_key_of_the_same_number()
    {
        // Without this, an empty key list would let the loop below pass without checking anything.
        Assert.NotEmpty(KeyMap.All.ToArray());
        foreach (var key in KeyMap.All)
        {
            var raylibKey = KeyMap.ToRaylib(key);
            Assert.True(Enum.IsDefined(raylibKey), $"{key} ({(int)key}) is no raylib key");
        }
        // The loop shows only that each result is a defined raylib key; these pairs also pin down
        // which key it is.
        Assert.Equal(KeyboardKey.Escape, KeyMap.ToRaylib(Key.Escape));
        Assert.Equal(KeyboardKey.Zero, KeyMap.ToRaylib(Key.D0));
        Assert.Equal(KeyboardKey.Space, KeyMap.ToRaylib(Key.Space));
        Assert.DoesNotContain(Key.None, KeyMap.All.ToArray());
    }

    [Fact]
    public void Pointer_buttons_are_raylib_mouse_buttons_of_the_same_number()
    {
        Assert.Equal(MouseButton.Left, (MouseButton)(int)PointerButton.Left);
        Assert.Equal(MouseButton.Right, (MouseButton)(int)PointerButton.Right);
        Assert.Equal(MouseButton.Middle, (MouseButton)(int)PointerButton.Middle);
    }

    /// <summary>
    /// Expected sizes of shrunken windows fill 90% of the tighter monitor side: 1080 gives a height
    /// of 972, and 720 * 972 / 1280 = 546.75 is cut to 546. A 600-wide monitor gives 540 by 960. A
    /// monitor reported as 0 by 0 leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1920, 1440, 720, 1280)]
    [InlineData(720, 1280, 720, 1280, 720, 1280)]
    [InlineData(720, 1280, 1920, 1080, 546, 972)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(720, 1280, 600, 2000, 540, 960)]
    public void A_window_taller_or_wider_than_the_monitor_shrinks_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowFit.Fit(w, h, mw, mh));
    }

    /// <summary>
    /// The Wayland name never changes the outcome here: alone it is not enough even when a server
    /// would answer.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true, true)]
    [InlineData(":0", "wayland-0", true, true)]
    [InlineData(":987", null, false, false)]
    [InlineData(":987", "wayland-0", false, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData("", "", true, false)]
    [InlineData(null, null, true, false)]
    [InlineData("  ", null, true, false)]
    public void A_window_opens_only_where_an_x_server_answers(string? display, string? wayland, bool serverAnswers, bool expected)
    {
        // On Windows and macOS the cases pass without checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var asked = new List<string>();

        var decision = DisplayCheck.Decide(name => env.GetValueOrDefault(name), name =>
        {
            asked.Add(name);
            return serverAnswers;
        });

        Assert.Equal(expected, decision.CanOpenWindow);
        // A problem must be given exactly when no window can open.
        Assert.Equal(expected, decision.Problem is null);
        // The server is asked only when an X display is named, and by that name.
        Assert.Equal(string.IsNullOrWhiteSpace(display) ? [] : new[] { display }, asked);
    }

    [Fact]
    public void A_display_name_with_no_server_behind_it_does_not_connect()
    {
        // This calls the real probe, so it relies on no X server running as display 987 on the
        // test machine.
        Assert.False(X11Probe.CanConnect(":987"));
    }
}
