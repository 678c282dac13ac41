using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

// The store is process-wide: run beside no other test that uses it.
[Collection("Engine")]
public sealed class WindowPlacementTests
{
    private static readonly Vector2 Default = new(720, 1280), Min = new(360, 480);
    private static readonly Vector4 Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    [Fact]
    public void NothingStoredOpensTheDefaultSizeCentredOnTheFirstMonitor()
    {
        WindowPlacement p = WindowPlacement.Fit(null, [Left, Right], Default, Min);
        Assert.Equal(new WindowPlacement(600, 0, 720, 1080, 0, false), p); // the height clamped to the monitor
    }

    [Fact]
    public void StoredPlaceOnTheSecondMonitorIsKept()
    {
        var stored = new WindowPlacement(2500, 200, 1280, 720, 0, true);
        Assert.Equal(stored with { Monitor = 1 }, WindowPlacement.Fit(stored, [Left, Right], Default, Min));
    }

    [Theory]
    [InlineData(5000, 100)]   // right of every monitor (one unplugged)
    [InlineData(-3000, 40)]   // left of the desktop
    [InlineData(100, 1070)]   // only its last pixels above the bottom edge: the title bar is out of reach
    [InlineData(100, -500)]   // above the top
    public void StoredPlaceOutsideEveryMonitorFallsBackToCentred(int x, int y)
    {
        var stored = new WindowPlacement(x, y, 900, 700, 1, false);
        Assert.Equal(new WindowPlacement(510, 190, 900, 700, 0, false), WindowPlacement.Fit(stored, [Left], Default, Min));
    }

    [Fact]
    public void StoredSizeIsKeptWithinTheMonitorAndTheMinimum()
    {
        var tiny = new WindowPlacement(10, 10, 50, 50, 0, false);
        Assert.Equal(tiny with { Width = 360, Height = 480 }, WindowPlacement.Fit(tiny, [Left], Default, Min));
        var huge = new WindowPlacement(0, 0, 5000, 5000, 0, false);
        Assert.Equal(huge with { Width = 1920, Height = 1080 }, WindowPlacement.Fit(huge, [Left], Default, Min));
    }

    [Fact]
    public void PlacementRoundTripsThroughTheStore()
    {
        Prefs.Reset();
        try
        {
            Assert.Null(WindowPlacement.Load());
            var p = new WindowPlacement(-1200, 30, 1000, 800, 1, true);
            p.Store();
            Assert.Equal(p, WindowPlacement.Load());
        }
        finally
        {
            Prefs.Reset();
        }
    }
}
