/*
 * Covers text editing at two levels. The first tests drive a TextEditBuffer directly to fix its
 * rules for insertion, deletion, caret and selection. The others build a TextInput in a UIFixture
 * and send it taps, typed text and keys through engine frames, watching focus, the displayed text,
 * the clipboard and the events. Throughout, caret positions count UTF-16 units while limits count
 * whole characters, so an emoji is two of the former and one of the latter.
 */
using System.Numerics;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class TextInputTests
{
    /// <summary>
    /// A limit of 0 means no limit. Backspace at the start and delete at the end leave the text
    /// alone, and line breaks and tabs are dropped on insertion.
    /// </summary>
    [Theory]
    // start text, caret, anchor, action, limit -> text, caret
    [InlineData("", 0, 0, "type:abc", 0, "abc", 3)]
    [InlineData("hello", 2, 2, "type:XY", 0, "heXYllo", 4)]
    [InlineData("hello", 1, 4, "type:i", 0, "hio", 2)]          // typing replaces the selection
    [InlineData("hello", 5, 5, "backspace", 0, "hell", 4)]
    [InlineData("hello", 0, 0, "backspace", 0, "hello", 0)]
    [InlineData("hello", 0, 0, "delete", 0, "ello", 0)]
    [InlineData("hello", 5, 5, "delete", 0, "hello", 5)]
    [InlineData("hello", 1, 4, "backspace", 0, "ho", 1)]
    [InlineData("hello", 4, 1, "delete", 0, "ho", 1)]
    [InlineData("abc", 3, 3, "type:defgh", 5, "abcde", 5)]      // the limit drops the rest
    [InlineData("abcde", 5, 5, "type:x", 5, "abcde", 5)]
    [InlineData("abcde", 0, 5, "type:xy", 5, "xy", 2)]          // over a selection there is room again
    [InlineData("你好", 2, 2, "type:世界和平", 3, "你好世", 3)]
    [InlineData("a", 1, 1, "type:😀b", 2, "a😀", 3)]           // a pair counts as one and is never split
    [InlineData("a😀", 3, 3, "backspace", 0, "a", 1)]
    [InlineData("x", 1, 1, "type:line\nbreak\ttab", 0, "xlinebreaktab", 13)]
    public void Editing_rules(string start, int caret, int anchor, string action, int limit, string text, int caretAfter)
    {
        var b = new TextEditBuffer { Text = start };
        // The anchor goes first and the caret is then extended from it. For caret 1 and anchor 4
        // in "hello" this selects "ell" with the caret at its left end, so selections made in
        // either direction are covered.
        b.SetCaret(anchor);
        b.SetCaret(caret, select: true);
        b.CharacterLimit = limit;
        if (action.StartsWith("type:", StringComparison.Ordinal)) b.Insert(action[5..]);
        else if (action == "backspace") b.Backspace();
        else if (action == "delete") b.Delete();
        Assert.Equal(text, b.Text);
        Assert.Equal(caretAfter, b.Caret);
        // Holds for every case, including those where the action changes nothing.
        Assert.False(b.HasSelection);
    }

    [Fact]
    public void Caret_moves_and_selections_by_keys()
    {
        var b = new TextEditBuffer { Text = "a😀bc" };
        // Setting the text leaves the caret at the end: 1 + 2 + 1 + 1 = 5 units.
        Assert.Equal(5, b.Caret);
        b.MoveLeft(select: false);
        b.MoveLeft(select: true);
        Assert.Equal("b", b.SelectedText);
        // One move crosses the whole pair, taking the caret from 3 to 1.
        b.MoveLeft(select: true);
        Assert.Equal("😀b", b.SelectedText);
        // Moving without select while there is a selection collapses it to its right end, 4. A
        // plain step from the caret at 1 would have given 3.
        b.MoveRight(select: false);
        Assert.Equal(4, b.Caret);
        b.MoveHome(select: true);
        Assert.Equal("a😀b", b.SelectedText);
        Assert.Equal("a😀b", b.Cut());
        Assert.Equal("c", b.Text);
        b.SelectAll();
        Assert.Equal("c", b.SelectedText);
        // A caret beyond the text is clamped to its length.
        b.SetCaret(99);
        Assert.Equal(1, b.Caret);
    }

    /// <summary>
    /// The box covers x 100 to 700 and y 100 to 200, and the insets make the text area begin at x =
    /// 120. The tap positions in the tests depend on these numbers.
    /// </summary>
    static TextInput MakeInput(UIFixture ui, out UIText text)
    {
        var box = UIFixture.Box("Input", ui.Canvas.Node, 100, 100, 600, 100);
        var area = RectTransform.Create("Text Area", box.Node);
        area.Stretch(20, 0, 20, 0);
        area.Node.AddComponent(new RectMask());
        text = RectTransform.Create("Text", area.Node).Node.AddComponent(new UIText { FontSize = 40 });
        var placeholder = RectTransform.Create("Placeholder", area.Node).Node.AddComponent(new UIText { Text = "name…", FontSize = 40 });
        placeholder.Rect.Stretch();
        return box.Node.AddComponent(new TextInput { TextComponent = text, Placeholder = placeholder });
    }

    [Fact]
    public void Focus_typing_paste_limit_mask_and_submit_through_the_frame()
    {
        using var ui = new UIFixture();
        var input = MakeInput(ui, out var text);
        var changes = new List<string>();
        string? submitted = null;
        input.OnValueChanged.AddListener(changes.Add);
        input.OnSubmit.AddListener(s => submitted = s);
        input.CharacterLimit = 12;
        ui.Step();

        // Typing before focus goes nowhere.
        ui.Type("ignored");
        Assert.Equal("", input.Text);

        ui.Tap(300, 150);
        Assert.True(input.IsFocused);
        Assert.Same(input, ui.UI.Focused);
        ui.Type("Hi 你好");
        Assert.Equal("Hi 你好", input.Text);
        Assert.Equal("Hi 你好", text.Text);
        // The placeholder's node is switched off once there is text to show.
        Assert.False(input.Placeholder!.Node.ActiveSelf);

        ui.Keys(Key.Backspace);
        Assert.Equal("Hi 你", input.Text);

        ((MemoryClipboard)ui.UI.Clipboard).Text = "\r\npasted text that is long";
        ui.Keys(Key.LeftControl, Key.V);
        // "Hi 你" is 4 characters and the limit 12, so 8 more fit. The leading line break is
        // removed without using up any of them, which leaves "pasted t".
        Assert.Equal("Hi 你pasted t", input.Text);
        Assert.Equal(12, input.Buffer.CharacterCount);

        // Select all and copy, then type over it.
        ui.Keys(Key.LeftControl, Key.A);
        ui.Keys(Key.LeftControl, Key.C);
        Assert.Equal("Hi 你pasted t", ui.UI.Clipboard.GetText());
        ui.Type("pw😀");
        Assert.Equal("pw😀", input.Text);

        input.ContentType = InputContentType.Password;
        ui.Type("d");
        Assert.Equal("pw😀d", input.Text);
        // One star stands for each character, so the emoji gives one although it is two UTF-16
        // units. Only the displayed text is masked; input.Text keeps the real value.
        Assert.Equal("****", text.Text);
        // A password is never copied out.
        ui.Keys(Key.LeftControl, Key.A);
        ui.Keys(Key.LeftControl, Key.C);
        // The clipboard still holds the text copied earlier, which shows that this copy did
        // nothing.
        Assert.Equal("Hi 你pasted t", ui.UI.Clipboard.GetText());

        // Enter both submits the text and gives up focus.
        ui.Keys(Key.Enter);
        Assert.Equal("pw😀d", submitted);
        Assert.False(input.IsFocused);
        Assert.Equal("pw😀d", changes[^1]);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause_and_a_tap_elsewhere_ends_the_edit()
    {
        using var ui = new UIFixture();
        var input = MakeInput(ui, out _);
        string? ended = null;
        input.OnEndEdit.AddListener(s => ended = s);
        ui.Step();
        ui.Tap(300, 150);
        ui.Type("abcdefghijklmnopqrstuvwxyz");

        // The key is put straight into the input state, because ui.Keys would let it go after one
        // frame.
        ui.Input.State.KeysDown.Add(Key.Backspace);
        ui.Step();
        Assert.Equal(25, input.Text.Length);
        ui.Test.Host.StepSeconds(0.3f);
        // The first press removed one of 26 letters; 0.3 s later the hold is still within the
        // pause before repeating.
        Assert.Equal(25, input.Text.Length);
        ui.Test.Host.StepSeconds(0.4f);
        // About 0.7 s into the hold repeats must have begun. The wide range leaves the exact rate
        // open.
        Assert.InRange(input.Text.Length, 12, 24);
        ui.Input.State.KeysDown.Clear();
        ui.Step();
        // Taken one frame after the key is up, so the following 30 frames must not delete anything
        // more.
        int left = input.Text.Length;
        ui.Step(30);
        Assert.Equal(left, input.Text.Length);

        // The caret follows the pointer: a tap at the far left puts it at the start.
        ui.Tap(121, 150);
        Assert.Equal(0, input.Buffer.Caret);

        // This point lies outside the input box, so the tap takes focus away and OnEndEdit
        // receives the text as it then stands.
        ui.Tap(900, 900);
        Assert.False(input.IsFocused);
        Assert.Equal(input.Text, ended);
    }
}
