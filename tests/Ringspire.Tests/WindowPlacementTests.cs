/*
 * Checks the game window from surface pixels up to saved state: fitting the 9:16 game area,
 * choosing the first window, storing its state in a file, switching full screen, and sorting
 * window keys from game keys. Most tests feed plain numbers to the code and compare exact results,
 * so no real window opens. The placement tests use a fake desktop and pass the time in by hand,
 * which makes settling repeatable. The file tests write to a temporary folder of their own.
 */
using System.Globalization;
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Raylib.Window;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// On a 1280 × 720 surface the width is 720 × 9 / 16 = 405 and the left edge (1280 − 405) / 2 =
    /// 437.5, cut to 437. On 500 × 1280 the height is 500 × 16 / 9 = 888.9, rounded to 889, and the
    /// top 195.5, cut to 195. An empty surface still gives a 1 × 1 area, so later divisions by its
    /// size have something to divide by.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1080, 1080, 236, 0, 608, 1080)]
    [InlineData(720, 2000, 0, 360, 720, 1280)]
    [InlineData(500, 1280, 0, 195, 500, 889)]
    // Within a pixel of 9:16 (a fitted window's rounding): all game, no one-pixel seam.
    [InlineData(364, 648, 0, 0, 364, 648)]
    [InlineData(546, 972, 0, 0, 546, 972)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_game_area_is_the_largest_centred_nine_by_sixteen_rectangle(int sw, int sh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(sw, sh);

        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        // Centred: the bars either side differ by the odd pixel at most.
        Assert.InRange(box.SurfaceWidth - box.Width - 2 * box.X, 0, 1);
        // The odd pixel goes to the right or bottom bar. The lower bound of 0 also means the 0 × 0
        // case must report a surface of at least one pixel, or the difference would be −1.
        Assert.InRange(box.SurfaceHeight - box.Height - 2 * box.Y, 0, 1);
    }

    /// <summary>
    /// An area point is the window point times the pixels per point, less the area's corner. At 2x
    /// on 2560 × 1440 the area is 810 wide and starts at 875, so x 640 becomes 1280 − 875 = 405.
    /// Points on a bar come out negative or past the size and are not clamped, because clamping
    /// would lose the way back.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> Pointers => new()
    {
        // surface w, h, pixels per point, window point x, y → area point x, y
        { 720, 1280, 1f, 360f, 640f, 360f, 640f },
        { 1280, 720, 1f, 640f, 360f, 203f, 360f },
        { 1280, 720, 1f, 437f, 0f, 0f, 0f },
        { 1280, 720, 1f, 10f, 100f, -427f, 100f },
        // A desktop scaled 2x: the window reports half the surface's pixels.
        { 2560, 1440, 2f, 640f, 360f, 405f, 720f },
        { 2560, 1440, 2f, 437.5f, 0f, 0f, 0f },
        { 1440, 2560, 2f, 360f, 640f, 720f, 1280f },
        // Taller than 9:16: bars above and below.
        { 720, 2000, 1f, 0f, 360f, 0f, 0f },
        { 720, 2000, 1f, 720f, 1640f, 720f, 1280f },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void A_window_point_lands_where_the_area_drew_it(int sw, int sh, float scale, float px, float py, float ax, float ay)
    {
        var box = Letterbox.Fit(sw, sh);
        var perPoint = new Vector2(scale, scale);

        var area = box.ToArea(new Vector2(px, py), perPoint);

        Assert.Equal(ax, area.X, 3);
        Assert.Equal(ay, area.Y, 3);
        // Going back must undo the mapping, bars included: area x −427 has to return to window x
        // 10.
        var back = box.ToWindow(area, perPoint);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    /// <summary>
    /// Whether a release counts depends on where its press began, not on where the release lands.
    /// </summary>
    [Theory]
    // A 1280 × 720 window: the area spans window x 437…842, bars either side. Steps: P (press),
    // R (release) or B (both in one frame) at a window x; the edges the game gets.
    [InlineData("P600 R600", "down up")]
    [InlineData("P10 R10", "")]
    [InlineData("B1000", "")]
    [InlineData("P10 R600", "")]               // began on a bar, released over the game
    [InlineData("P600 R10", "down up")]        // began on the game, dragged off: it still ends
    [InlineData("P10 R10 P600 R600", "down up")]
    [InlineData("P437 R437", "down up")]       // the area's first column
    [InlineData("P842 R842", "")]              // the first column past it
    public void A_press_begun_on_a_bar_never_reaches_the_game(string steps, string edges)
    {
        var box = Letterbox.Fit(1280, 720);
        // This flag carries the press from one step to the next by reference. A press on a bar
        // leaves it false, so "P10 R600" gives no edges at all, while "P600 R10" still gives the
        // game its release.
        var held = false;
        var got = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            var at = box.ToArea(new Vector2(float.Parse(step[1..], CultureInfo.InvariantCulture), 300f), Vector2.One);
            box.GameButtonEdges(at, step[0] is 'P' or 'B', step[0] is 'R' or 'B', ref held, out var down, out var up);
            if (down) got.Add("down");
            if (up) got.Add("up");
        }
        Assert.Equal(edges, string.Join(" ", got));
    }

    /// <summary>
    /// The area includes its first row and column and excludes the ones just past its size. In the
    /// 720 × 2000 case, window y 1640 becomes 1640 − 360 = 1280, equal to the area's height, and so
    /// is outside.
    /// </summary>
    [Theory]
    [InlineData(720, 2000, 360f, 100f, false)]   // the bar above
    [InlineData(720, 2000, 360f, 1000f, true)]
    [InlineData(720, 2000, 360f, 1640f, false)]  // the bar below begins here
    [InlineData(720, 1280, -1f, 640f, false)]    // off the window
    [InlineData(720, 1280, 719.5f, 1279.5f, true)]
    public void Only_points_on_the_game_area_are_on_it(int sw, int sh, float px, float py, bool on)
    {
        var box = Letterbox.Fit(sw, sh);
        Assert.Equal(on, box.Contains(box.ToArea(new Vector2(px, py), Vector2.One)));
    }

    /// <summary>
    /// The two axes are worked out separately, since a window size in whole points may not divide
    /// evenly: 3200 / 2133 is about 1.5002 while 1800 / 1200 is exactly 1.5. A window of size 0
    /// gives 1 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1280, 720, 2f, 2f)]
    [InlineData(720, 1280, 720, 1280, 1f, 1f)]
    [InlineData(1800, 3200, 1200, 2133, 1.5f, 1.5002f)]
    [InlineData(720, 1280, 0, 0, 1f, 1f)]
    public void Pixels_per_point_come_from_the_surface_and_the_window_sizes(int sw, int sh, int ww, int wh, float ex, float ey)
    {
        var ratio = Letterbox.PixelsPerPoint(sw, sh, ww, wh);
        Assert.Equal(ex, ratio.X, 3);
        Assert.Equal(ey, ratio.Y, 3);
    }
}

public sealed class WindowSizingTests
{
    /// <summary>
    /// Two monitors side by side: the first spans x 0 to 1920, the second 1920 to 4480 and is
    /// taller.
    /// </summary>
    private static readonly WindowRect s_hd = new(0, 0, 1920, 1080);
    private static readonly WindowRect s_right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// The wanted size is 720 × 1280 times the scale, cut down to nine tenths of the monitor's
    /// height: 1080 gives 972, and 972 × 9 / 16 = 546.75 is cut to 546. A scale that is not a
    /// number or is below 1 counts as 1, and the scale of 9 gives a window of four times the base
    /// size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 546, 972)]
    [InlineData(1920, 1440, 1f, 720, 1280)]
    [InlineData(3840, 2160, 2f, 1093, 1944)]
    [InlineData(2560, 2880, 2f, 1440, 2560)]
    [InlineData(2880, 2880, 1.5f, 1080, 1920)]
    [InlineData(1920, 1440, float.NaN, 720, 1280)]
    [InlineData(1920, 1440, 0.5f, 720, 1280)]
    [InlineData(7680, 8000, 9f, 2880, 5120)]
    public void The_first_window_follows_the_desktops_scale_and_fits_the_monitor(int mw, int mh, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowSizing.DefaultSize(new WindowRect(0, 0, mw, mh), scale));
    }

    /// <summary>
    /// The last value is how many notes the decision must leave; a placement used as remembered or
    /// as requested leaves none. The corrected positions follow from the monitors: x 9000 is pulled
    /// back to 4480 − 720 = 3760, and a 546 × 972 first window is centred at (1920 − 546) / 2 = 687
    /// and (1080 − 972) / 2 = 54. A requested size replaces the remembered size and full screen but
    /// keeps the remembered corner.
    /// </summary>
    public static TheoryData<string, WindowState?, (int, int)?, WindowState, int> Cases => new()
    {
        { "first run: centred on the primary", null, null, new(new(687, 54, 546, 972), false), 0 },
        { "remembered on the second monitor", new(new(2000, 100, 720, 1280), false), null, new(new(2000, 100, 720, 1280), false), 0 },
        { "remembered full screen", new(new(2000, 100, 720, 1280), true), null, new(new(2000, 100, 720, 1280), true), 0 },
        { "off to the right of every monitor", new(new(9000, 100, 720, 1280), false), null, new(new(3760, 100, 720, 1280), false), 1 },
        { "above the top: the title bar out of reach", new(new(300, -600, 500, 889), false), null, new(new(300, 0, 500, 889), false), 1 },
        { "partly off but its top reachable", new(new(1700, 50, 500, 889), false), null, new(new(1700, 50, 500, 889), false), 0 },
        { "too big for its monitor", new(new(0, 0, 1080, 1920), false), null, new(new(0, 0, 546, 972), false), 1 },
        { "too small", new(new(10, 10, 90, 160), false), null, new(new(10, 10, 270, 480), false), 1 },
        { "the command line's size wins and opens windowed", new(new(2000, 100, 720, 1280), true), (400, 700), new(new(2000, 100, 400, 700), false), 0 },
        { "a size asked for with nothing remembered is centred", null, (400, 700), new(new(760, 190, 400, 700), false), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_start_placement_keeps_what_was_remembered_unless_it_cannot_be_used(string name, WindowState? remembered, (int, int)? requested, WindowState expected, int noteCount)
    {
        var notes = new List<string>();

        var state = WindowSizing.Decide([s_hd, s_right], 1f, remembered, requested, notes);

        // A plain Assert.True is used so that the failure message can carry the case's name.
        Assert.True(expected == state, $"{name}: {state}");
        Assert.Equal(noteCount, notes.Count);
    }

    /// <summary>
    /// The window is moved by the least that brings it fully onto the remaining monitor, with its
    /// size kept: x becomes 1920 − 540 = 1380 and y becomes 1080 − 960 = 120.
    /// </summary>
    [Fact]
    public void A_window_remembered_on_a_monitor_that_is_gone_comes_back_on_the_one_left()
    {
        var notes = new List<string>();

        var state = WindowSizing.Decide([s_hd], 1f, new WindowState(new WindowRect(2400, 300, 540, 960), false), null, notes);

        Assert.True(WindowSizing.IsReachable([s_hd], state.Windowed));
        Assert.Equal(new WindowRect(1380, 120, 540, 960), state.Windowed);
        Assert.Contains(notes, n => n.Contains("off every monitor", StringComparison.Ordinal));
    }
}

public sealed class WindowStateFileTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData("""{"x":10,"y":-20,"width":720,"height":1280,"fullscreen":true}""", null)]
    [InlineData("""{"x":10,"y":20,"width":720,"height":1280}""", null)]
    [InlineData("""{"x":10,"y":20,"width":720,"height":1280,}""", null)]
    [InlineData("""{"x":10,"y":20,"height":1280}""", "\"width\" is missing")]
    [InlineData("""{"x":10,"y":20,"width":0,"height":1280}""", "\"width\" must be a whole number")]
    [InlineData("""{"x":10,"y":20,"width":"720","height":1280}""", "\"width\" must be a whole number")]
    [InlineData("""{"x":10.5,"y":20,"width":720,"height":1280}""", "\"x\" must be a whole number")]
    [InlineData("""{"x":2000000,"y":20,"width":720,"height":1280}""", "\"x\" must be a whole number")]
    [InlineData("""{"x":1,"y":2,"width":720,"height":1e300}""", "\"height\" must be a whole number")]
    [InlineData("""{"x":1,"y":2,"width":720,"height":1280,"fullscreen":"yes"}""", "\"fullscreen\" must be true or false")]
    [InlineData("""[1,2,3]""", "not a JSON object")]
    [InlineData("""{"x":1,""", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    // A key given twice: which one counts is anyone's guess, so the file is refused.
    [InlineData("""{"x":1,"x":2,"y":0,"width":720,"height":1280}""", "not valid JSON")]
    [InlineData("""{"x":1,"y":0,"width":720,"height":1280,"fullscreen":true,"fullscreen":false}""", "not valid JSON")]
    [InlineData("""{"x":1e400,"y":0,"width":720,"height":1280}""", "\"x\" must be a whole number")]
    // Half a surrogate pair anywhere, even in a member the file does not use, refuses the file.
    [InlineData("""{"x":1,"y":0,"width":720,"height":1280,"note":"\ud800"}""", "not valid JSON (a text at character 47 holds an unpaired surrogate")]
    [InlineData("""{"x":1,"y":0,"width":720,"height":1280,"\udc00":1}""", "not valid JSON (a field name at character 40")]
    [InlineData("""{"x":"\ud83d","y":0,"width":720,"height":1280}""", "not valid JSON (a text at character 6")]
    [InlineData("""{"x":1,"y":0,"width":720,"height":1280,"fullscreen":"\uDBFF"}""", "not valid JSON")]
    public void A_file_that_makes_no_sense_gives_no_state_and_says_why(string text, string? problem)
    {
        var state = WindowStateFile.Parse(text, out var found);

        if (problem is null)
        {
            Assert.Null(found);
            Assert.NotNull(state);
            // An accepted state must survive being formatted and parsed again, or a window would
            // drift from one run to the next.
            Assert.Equal(state, WindowStateFile.Parse(WindowStateFile.Format(state.Value), out _));
        }
        else
        {
            Assert.Null(state);
            Assert.NotNull(found);
            // Just the start of the message is compared, which leaves the rest of the wording free
            // to change.
            Assert.StartsWith(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Saved_state_reads_back_and_is_the_users_only()
    {
        var path = m_folder.File("window.json");
        var state = new WindowState(new WindowRect(-30, 40, 600, 1066), true);

        Assert.True(WindowStateFile.Save(path, state));

        Assert.Equal(state, WindowStateFile.Load(path));
        // The folder must hold this one file, so a save that leaves a temporary file behind fails
        // here.
        Assert.Equal(["window.json"], Directory.GetFiles(m_folder.Path).Select(Path.GetFileName));
        // Reading the Unix mode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_missing_or_damaged_file_loads_as_nothing_and_a_refused_save_is_no_crash()
    {
        // A missing file and a broken one give the same null, so a caller can treat both as a
        // first run.
        Assert.Null(WindowStateFile.Load(m_folder.File("window.json")));
        var damaged = m_folder.Write("damaged.json", "{\"x\":");
        Assert.Null(WindowStateFile.Load(damaged));
        // A folder where the file should be: the write fails.
        Directory.CreateDirectory(m_folder.File("blocked.json"));
        // The failed write must come back as false and not as an exception.
        Assert.False(WindowStateFile.Save(m_folder.File("blocked.json"), new WindowState(new WindowRect(0, 0, 720, 1280), false)));
    }
}

public sealed class WindowPlacementTests
{
    private static readonly WindowRect s_left = new(0, 0, 1920, 1080);
    private static readonly WindowRect s_right = new(1920, 0, 2560, 1440);

    /// <summary>A desktop that carries out every request at once, unless told to adjust it.</summary>
    private sealed class FakeDesktop : IWindowPlatform
    {
        /// <summary>
        /// The public setter lets a test play the player, moving the window without a request and
        /// so without an entry in the call log.
        /// </summary>
        public WindowRect Placement { get; set; }
        public bool Borderless { get; private set; }
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Maps the requested rectangle to the one the desktop really gives; the default grants the
        /// request unchanged.
        /// </summary>
        public Func<WindowRect, WindowRect> Adjust { get; set; } = r => r;

        public IReadOnlyList<WindowRect> Monitors() => [s_left, s_right];

        public void SetBorderless(bool borderless)
        {
            Borderless = borderless;
            Calls.Add(borderless ? "borderless" : "framed");
        }

        public void Place(WindowRect placement)
        {
            // The window takes the adjusted rectangle, but the log keeps the requested one, so the
            // two can be checked apart.
            Placement = Adjust(placement);
            Calls.Add("place " + placement);
        }
    }

    /// <summary>
    /// Gives a placement that has been applied and has already seen its request carried out. The
    /// log is cleared last, so a test sees just the calls it causes itself.
    /// </summary>
    private static (WindowPlacement, FakeDesktop) Start(WindowState state)
    {
        var desktop = new FakeDesktop();
        var placement = new WindowPlacement(state);
        placement.Apply(desktop, 0);
        placement.Observe(desktop.Placement, 0.02);
        desktop.Calls.Clear();
        return (placement, desktop);
    }

    [Fact]
    public void Full_screen_covers_the_windows_monitor_and_leaving_it_restores_the_window()
    {
        // The left edge, 2100, lies past 1920, so this window is on the second monitor, and that
        // is the one full screen must cover.
        var home = new WindowRect(2100, 200, 540, 960);
        var (placement, desktop) = Start(new WindowState(home, false));

        placement.Toggle(desktop, 1);
        placement.Observe(desktop.Placement, 1.02);

        Assert.True(placement.Fullscreen);
        Assert.True(desktop.Borderless);
        Assert.Equal(s_right, desktop.Placement);
        Assert.Equal(home, placement.Windowed);

        placement.Toggle(desktop, 2);
        placement.Observe(desktop.Placement, 2.02);

        Assert.False(placement.Fullscreen);
        Assert.False(desktop.Borderless);
        Assert.Equal(home, desktop.Placement);
        // The order matters as well as the calls: the frame is removed or restored before the
        // window is placed.
        Assert.Equal(["borderless", "place " + s_right, "framed", "place " + home], desktop.Calls);
        // Two switches make two revisions; the moves they cause add none.
        Assert.Equal(2, placement.Revision);
    }

    [Fact]
    public void The_players_moves_are_remembered_but_the_switchs_own_moves_are_not()
    {
        var (placement, desktop) = Start(new WindowState(new WindowRect(100, 100, 540, 960), false));
        Assert.Equal(0, placement.Revision);

        desktop.Placement = new WindowRect(300, 50, 600, 1066);
        // This rectangle differs from the settled one with no request pending, so it counts as the
        // player's move, stamped with the time passed in.
        placement.Observe(desktop.Placement, 1);
        Assert.Equal(1, placement.Revision);
        Assert.Equal(1.0, placement.ChangedAt);
        Assert.Equal(new WindowRect(300, 50, 600, 1066), placement.Windowed);

        placement.Toggle(desktop, 2);
        // While full screen, what the window shows is the monitor, not where it returns to.
        for (var t = 2.0; t < 4.0; t += 0.1) placement.Observe(desktop.Placement, t);
        // If the full-screen rectangle were taken as a move, leaving full screen would restore a
        // window the size of the monitor.
        Assert.Equal(new WindowRect(300, 50, 600, 1066), placement.Windowed);
        Assert.Equal(new WindowState(new WindowRect(300, 50, 600, 1066), true), placement.State);
        Assert.Equal(2, placement.Revision);
    }

    /// <summary>
    /// The desktop puts the window 24 lower than asked. The requested y of 100 stands until the
    /// settle time has passed since the observation at 0.5; then 124 becomes the position to
    /// compare with, and seeing it again at 2 is no move.
    /// </summary>
    [Fact]
    public void A_window_manager_that_adjusts_a_request_sets_the_baseline_without_counting_as_a_move()
    {
        var desktop = new FakeDesktop { Adjust = r => r with { Y = r.Y + 24 } };
        var placement = new WindowPlacement(new WindowState(new WindowRect(100, 100, 540, 960), false));
        placement.Apply(desktop, 0);

        // Until the request settles the adjusted placement is not the player's doing.
        placement.Observe(desktop.Placement, 0.5);
        Assert.Equal(new WindowRect(100, 100, 540, 960), placement.Windowed);
        placement.Observe(desktop.Placement, 0.5 + WindowPlacement.SettleSeconds);
        Assert.Equal(new WindowRect(100, 124, 540, 960), placement.Windowed);
        placement.Observe(desktop.Placement, 2);
        Assert.Equal(0, placement.Revision);
    }

    /// <summary>
    /// The window has not yet been shown at its remembered place when full screen is left, so the
    /// way back has to come from the state passed in and not from anything observed.
    /// </summary>
    [Fact]
    public void Starting_full_screen_opens_on_the_remembered_windows_monitor_and_leaving_goes_back_to_it()
    {
        var home = new WindowRect(2100, 200, 540, 960);
        var desktop = new FakeDesktop();
        var placement = new WindowPlacement(new WindowState(home, true));

        placement.Apply(desktop, 0);
        Assert.True(desktop.Borderless);
        Assert.Equal(s_right, desktop.Placement);

        placement.Observe(desktop.Placement, 0.02);
        placement.Toggle(desktop, 1);
        Assert.Equal(home, desktop.Placement);
        Assert.False(placement.Fullscreen);
    }

    [Fact]
    public void Switching_twice_before_the_window_settles_returns_to_the_same_place()
    {
        var home = new WindowRect(100, 100, 540, 960);
        var (placement, desktop) = Start(new WindowState(home, false));
        // A desktop slow to carry out the request: the window still shows the old placement.
        desktop.Adjust = _ => desktop.Placement;

        // Four switches in 0.04 seconds end windowed again. The first two change nothing on the
        // desktop, so the placement must rely on its own record of where home is and not on what
        // the window shows in between.
        placement.Toggle(desktop, 1);
        placement.Observe(desktop.Placement, 1.01);
        placement.Toggle(desktop, 1.02);
        desktop.Adjust = r => r;
        placement.Toggle(desktop, 1.03);
        placement.Toggle(desktop, 1.04);

        Assert.False(placement.Fullscreen);
        Assert.Equal(home, desktop.Placement);
        Assert.Equal(home, placement.Windowed);
    }

    [Fact]
    public void A_move_asked_for_while_full_screen_does_nothing()
    {
        var (placement, desktop) = Start(new WindowState(new WindowRect(100, 100, 540, 960), true));

        placement.Move(desktop, new WindowRect(0, 0, 300, 533));

        // The log was cleared after the start, so an empty one means the move caused neither a
        // placement nor a change of frame.
        Assert.Empty(desktop.Calls);
    }
}

public sealed class WindowKeysTests
{
    /// <summary>
    /// The digits match the events one for one. In "Alt let go before Enter" they are 0101: Enter's
    /// release is taken although Alt is already up, because its press was taken, and the game must
    /// not get a release without a press. With two Alts held, letting one go leaves the combination
    /// working.
    /// </summary>
    public static TheoryData<string, string, string, int> Sequences => new()
    {
        // events (+key down, -key up), which of them the window takes (1) or leaves to the game (0), switches asked for
        { "F11", "+F11 -F11", "11", 1 },
        { "F11 twice", "+F11 -F11 +F11 -F11", "1111", 2 },
        { "Enter alone is the game's", "+Enter -Enter", "00", 0 },
        { "Alt+Enter", "+LeftAlt +Enter -Enter -LeftAlt", "0110", 1 },
        { "right Alt too", "+RightAlt +Enter -Enter -RightAlt", "0110", 1 },
        { "Alt let go before Enter", "+LeftAlt +Enter -LeftAlt -Enter", "0101", 1 },
        { "Alt released first: Enter is the game's", "+LeftAlt -LeftAlt +Enter -Enter", "0000", 0 },
        { "Alt+Space is the game's", "+LeftAlt +Space -Space -LeftAlt", "0000", 0 },
        { "one Alt let go, the other held", "+LeftAlt +RightAlt -LeftAlt +Enter -Enter -RightAlt", "000110", 1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_windows_keys_are_taken_and_the_rest_reach_the_game(string name, string events, string taken, int toggles)
    {
        var keys = new WindowKeys();
        var result = new System.Text.StringBuilder();

        foreach (var token in events.Split(' '))
        {
            var key = Enum.Parse<Key>(token[1..]);
            var e = token[0] == '+' ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key);
            result.Append(keys.Take(e) ? '1' : '0');
        }

        Assert.True(taken == result.ToString(), $"{name}: {result}");
        Assert.Equal(toggles, keys.TakeToggles());
        // Reading the count also clears it, so a switch is not carried out twice.
        Assert.Equal(0, keys.TakeToggles());
    }

    [Fact]
    public void Pointer_and_text_never_belong_to_the_window_and_focus_loss_forgets_alt()
    {
        var keys = new WindowKeys();
        Assert.False(keys.Take(InputEvent.Move(new Vector2(1, 2))));
        Assert.False(keys.Take(InputEvent.Down()));
        Assert.False(keys.Take(InputEvent.Char('a')));

        keys.Take(InputEvent.KeyPress(Key.LeftAlt));
        // Without the reset, Alt would still count as held, and the next Enter would be taken as
        // Alt+Enter and switch the window.
        keys.Reset();
        Assert.False(keys.Take(InputEvent.KeyPress(Key.Enter)));
        Assert.Equal(0, keys.TakeToggles());
    }
}
