namespace Keepfire.Engine.MonoGame.Tests.UI;

public sealed class ClipboardTests
{
    [Fact]
    public void The_window_clipboard_finds_the_platform_library()
    {
        // Only the library is looked up here; its functions need the window's video system to run.
        Assert.True(new SdlClipboard().IsSystemClipboard);
    }
}
