using Keepfire.Engine.Input;

namespace Keepfire.Engine.Tests.Input;

public sealed class BackDispatcherTests
{
    sealed class Dialog(string name, List<string> log, BackDispatcher back) : IBackHandler
    {
        public bool OnBack()
        {
            log.Add("close " + name);
            back.Remove(this);
            return true;
        }
    }

    [Fact]
    public void One_press_closes_one_thing_however_the_keys_overlap()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var back = BackDispatcher.For(t.Engine);
        back.Unhandled += () => log.Add("unhandled");
        back.Add(new Dialog("settings", log, back));
        back.Add(new Dialog("sell", log, back));
        var input = t.Host.Input.State;

        // Escape held for several frames, the mouse's back button joining in while it is held: one press.
        input.KeysDown.Add(Key.Escape);
        t.Host.StepFrames(3);
        input.BackButtonDown = true;
        t.Host.StepFrames(3);
        input.KeysDown.Clear();
        t.Host.StepFrames(2);
        input.BackButtonDown = false;
        t.Host.Step();
        Assert.Equal(new[] { "close sell" }, log);

        // The next press closes the next dialog, then nothing is left to close.
        input.BackButtonDown = true;
        t.Host.Step();
        input.BackButtonDown = false;
        t.Host.Step();
        input.KeysDown.Add(Key.Escape);
        t.Host.Step();
        Assert.Equal(new[] { "close sell", "close settings", "unhandled" }, log);
        Assert.Equal(3, back.Presses);
    }
}
