using Zenqua.Desktop.Windowing;

namespace Zenqua.Tests.Desktop.Windowing;

/// <summary>Where the window opens: the first-start fitting and the return of a remembered window.</summary>
public sealed class WindowPlacementTests
{
    static readonly DisplayArea Laptop = new(0, 0, 1366, 768);
    static readonly DisplayArea FullHd = new(0, 0, 1920, 1080);
    // A second display to the right of the first one.
    static readonly DisplayArea LaptopRight = new(1920, 0, 1366, 768);

    public static TheoryData<string, DisplayArea[], int, int, WindowState> FirstStarts => new()
    {
        // 90 % of 768 is 691: 43 steps of 9 × 16.
        { "1366x768", [Laptop], 10, 10, new(489, 40, 387, 688, 0, false) },
        { "1280x720", [new(0, 0, 1280, 720)], 10, 10, new(460, 40, 360, 640, 0, false) },
        { "1920x1080", [FullHd], 10, 10, new(690, 60, 540, 960, 0, false) },
        // Never larger than 540 × 960, however large the display.
        { "3840x2160", [new(0, 0, 3840, 2160)], 10, 10, new(1650, 600, 540, 960, 0, false) },
        { "portrait 1080x1920", [new(0, 0, 1080, 1920)], 10, 10, new(270, 480, 540, 960, 0, false) },
        { "two displays, pointer on the second", [FullHd, LaptopRight], 2500, 300, new(2409, 40, 387, 688, 1, false) },
        { "two displays, pointer on the first", [FullHd, LaptopRight], 100, 1000, new(690, 60, 540, 960, 0, false) },
        // A pointer outside every display (the gap of an uneven arrangement) picks the nearest one.
        { "two displays, pointer below the second", [FullHd, LaptopRight], 3000, 1000, new(2409, 40, 387, 688, 1, false) },
        // A panel of 32 pixels at the top: the usable 736 rows are fitted and centred on.
        { "1366x768 with a panel", [new(new PixelRect(0, 0, 1366, 768), new PixelRect(0, 32, 1366, 736))], 10, 10, new(498, 72, 369, 656, 0, false) },
        // Smaller than the minimum allows: the minimum, from the top of the display.
        { "800x480", [new(0, 0, 800, 480)], 10, 10, new(265, 0, 270, 480, 0, false) },
    };

    [Theory]
    [MemberData(nameof(FirstStarts))]
    public void The_first_window_is_the_largest_9_by_16_in_nine_tenths_of_the_pointers_display_centred(string name, DisplayArea[] displays, int pointerX, int pointerY, WindowState expected)
    {
        var placed = WindowPlacement.FirstStart(displays, pointerX, pointerY);
        Assert.True(expected == placed, $"{name}: {placed}");
        Assert.Equal(16 * placed.Width, 9 * placed.Height);
        if (placed.Height > WindowPlacement.MinimumHeight)
            Assert.True(displays[placed.Display].Usable.Holds(placed.Bounds), $"{name}: {placed} off its display");
    }

    [Fact]
    public void A_size_from_the_command_line_wins_and_is_centred_on_the_pointers_display()
    {
        Assert.Equal(new WindowState(203, 114, 960, 540, 0, false), WindowPlacement.FirstStart([Laptop], 5, 5, (960, 540)));
        Assert.Equal(new WindowState(2333, 0, 540, 960, 1, false), WindowPlacement.FirstStart([FullHd, LaptopRight], 2000, 5, (540, 960)));
    }

    public static TheoryData<string, DisplayArea[], WindowState, WindowState> Returns => new()
    {
        { "where it was left", [Laptop], new(100, 50, 400, 600, 0, false), new(100, 50, 400, 600, 0, false) },
        { "full screen stays full screen", [Laptop], new(100, 50, 400, 600, 0, true), new(100, 50, 400, 600, 0, true) },
        { "on the second display", [FullHd, LaptopRight], new(2000, 50, 400, 600, 1, false), new(2000, 50, 400, 600, 1, false) },
        // The second display unplugged: onto the first, at its edge nearest to where the window was.
        { "its display gone", [FullHd], new(2409, 40, 387, 688, 1, false), new(1533, 40, 387, 688, 0, false) },
        { "above and left of every display", [Laptop], new(-900, -900, 400, 600, 0, false), new(0, 0, 400, 600, 0, false) },
        // Half off the display, its centre still on it: pulled wholly onto it.
        { "hanging off the bottom", [Laptop], new(100, 500, 400, 600, 0, false), new(100, 168, 400, 600, 0, false) },
        // Too large: shrunk whole to nine tenths of the display, its shape kept.
        { "taller than the display", [Laptop], new(0, 0, 1200, 2000, 0, false), new(0, 0, 414, 691, 0, false) },
        { "540x960 on a 1366x768 screen", [Laptop], new(100, 50, 540, 960, 0, false), new(100, 50, 388, 691, 0, false) },
        { "larger than the smaller display it is on", [FullHd, LaptopRight], new(2000, 0, 1900, 1000, 1, false), new(2000, 0, 1229, 647, 1, false) },
        { "smaller than the minimum", [Laptop], new(100, 50, 100, 100, 0, false), new(100, 50, 270, 480, 0, false) },
        // Two displays showing the same picture: the remembered one is kept.
        { "mirrored displays", [Laptop, Laptop], new(100, 50, 400, 600, 1, false), new(100, 50, 400, 600, 1, false) },
        { "a display number that no longer exists", [Laptop], new(100, 50, 400, 600, 3, false), new(100, 50, 400, 600, 0, false) },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_remembered_window_comes_back_wholly_on_a_display_and_no_larger_than_it(string name, DisplayArea[] displays, WindowState remembered, WindowState expected)
    {
        var placed = WindowPlacement.Restore(remembered, displays);
        Assert.True(expected == placed, $"{name}: {placed}");
        Assert.True(displays[placed.Display].Usable.Holds(placed.Bounds), $"{name}: {placed} off its display");
    }
}
