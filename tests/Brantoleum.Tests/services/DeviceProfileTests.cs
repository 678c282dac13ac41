/*
 * Checks two pure calculations, the device's spec level and the conversion between horizontal and
 * vertical field of view, without starting an engine or a scene.
 */
using Brantoleum.Platform;
using Brantoleum.Services;

namespace Brantoleum.Tests.Services;

public sealed class DeviceProfileTests
{
    /// <summary>
    /// Swapping width and height must not change the level. API 25 lowers a large Android screen
    /// and 26 does not, yet 26 leaves a small screen small.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0, VeltoManager.SpecLevelFull)]        // 1920 is not below 1920
    [InlineData(720, 1280, false, 0, VeltoManager.SpecLevelSmallScreen)]
    [InlineData(1280, 720, false, 0, VeltoManager.SpecLevelSmallScreen)]
    [InlineData(1440, 2560, true, 25, VeltoManager.SpecLevelOldAndroid)]
    [InlineData(1440, 2560, true, 26, VeltoManager.SpecLevelFull)]
    [InlineData(720, 1280, true, 26, VeltoManager.SpecLevelSmallScreen)]
    public void SpecLevelFollowsScreenSizeAndApiLevel(int width, int height, bool android, int api, int level) =>
        Assert.Equal(level, VeltoManager.SpecLevelFor(width, height, android, () => api));

    /// <summary>
    /// The API level is passed as a delegate, so a throwing one proves it isn't called.
    /// </summary>
    [Fact]
    public void ApiLevelIsNeverReadOffAndroid() =>
        Assert.Equal(VeltoManager.SpecLevelFull, VeltoManager.SpecLevelFor(2560, 1440, false, () => throw new InvalidOperationException("read")));

    [Fact]
    public void FieldOfViewConversionsAreEachOthersInverse()
    {
        var camera = new Camera { FieldOfView = 60f };
        // At aspect 1 both angles are equal.
        Assert.Equal(60f, VeltoUtil.GetVFovFromHFov(60f, 1f), 3);
        float h = VeltoUtil.GetHFovFromCamera(camera);
        Assert.True(h < 60f); // a portrait window is narrower than it is high
        Assert.Equal(60f, VeltoUtil.GetVFovFromHFov(h, camera.Aspect), 3);
    }
}
