using OneGun.Rendering;

namespace OneGun.Tests;

/// <summary>The high-DPI arithmetic, checked headless (no 2× display here): the pictures drawn off screen
/// take the framebuffer's pixels, the game and its UI the window's logical ones.</summary>
public sealed class HighDpiTests
{
    [Theory]
    // framebuffer, window (logical) → off-screen picture, scale
    [InlineData(540, 960, 540, 960, 540, 960, 1f)]       // an ordinary display
    [InlineData(1080, 1920, 540, 960, 1080, 1920, 2f)]   // a 2× display: sharp, twice the pixels
    [InlineData(810, 1440, 540, 960, 810, 1440, 1.5f)]   // 150 %
    [InlineData(0, 0, 540, 960, 540, 960, 1f)]           // no framebuffer size yet: the window's
    public void Off_screen_pictures_take_the_framebuffers_pixels(int rw, int rh, int sw, int sh, int tw, int th, float scale)
    {
        Assert.Equal((tw, th), HighDpi.TargetSize(rw, rh, sw, sh));
        Assert.Equal(scale, HighDpi.Scale(rw, Math.Max(1, sw)), 3);
    }
}
