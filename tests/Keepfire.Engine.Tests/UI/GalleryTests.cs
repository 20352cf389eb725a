/*
 * Opens the gallery scene in a headless host and checks it as a whole: that its texts fit and do
 * not collide, and that its controls react to the pointer. Open registers and loads the scene for
 * both tests. The layout test compares text layouts with their boxes and then the lines recorded
 * during a render, while the control test taps fixed canvas positions and reads the results from
 * nodes found by name.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Engine.UI.Gallery;

namespace Keepfire.Engine.Tests.UI;

public sealed class GalleryTests
{
    static UIFixture Open()
    {
        var ui = new UIFixture();
        // Must precede LoadNow, which looks the scene up by this name.
        UIGallery.Register(ui.Engine);
        ui.Engine.Scenes.LoadNow(UIGallery.Name);
        ui.Step(3);
        return ui;
    }

    [Fact]
    public void Every_text_fits_its_box_and_no_two_lines_overlap()
    {
        using var ui = Open();
        var ctx = new RecordingDrawContext();
        ui.Engine.Render(ctx);
        // Guards the loops below, which would pass without checking anything if little or no text
        // had been drawn.
        Assert.True(ctx.LineBoxes.Count > 40, ctx.LineBoxes.Count + " lines");

        var texts = new List<UIText>();
        ui.Engine.Scenes.Active.Roots[0].GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (t.Node.GetComponentInParent<TextInput>() is not null) continue;   // inputs slide their text sideways
            var box = t.Rect.Size;
            var layout = t.Layout;
            // One unit of slack absorbs rounding in the measured sizes.
            Assert.True(layout.ContentHeight <= box.Y + 1, t.Node.Path + " is too tall: " + layout.ContentHeight + " > " + box.Y);
            foreach (var line in layout.Lines)
                Assert.True(line.Width <= box.X + 1, t.Node.Path + " line too wide: " + line.Text);
        }

        // Shadows and outlines are drawn copies of a line; compare each line once, where it can be seen.
        var seen = new List<(string Text, RectF Box)>();
        foreach (var (text, box, clip) in ctx.LineBoxes)
        {
            // Only the part inside the clip counts, and a line clipped away entirely is skipped,
            // such as a list row scrolled out of view.
            var visible = clip is RectF c ? box.Intersect(c) : box;
            if (visible.Width <= 0 || visible.Height <= 0) continue;
            Assert.True(visible.Left >= 0 && visible.Right <= 1080 && visible.Top >= 0 && visible.Bottom <= 1920, text + " is off the canvas");
            bool copy = false;
            foreach (var s in seen)
            {
                // Has to come before the overlap check, since a copy lies almost exactly on its
                // line and would fail it.
                if (s.Text == text && Vector2.Distance(s.Box.Center, visible.Center) < 8) { copy = true; break; }
                var overlap = s.Box.Intersect(visible);
                // Fails only if both limits are passed: an overlap 30 wide and 3 high is accepted.
                Assert.False(overlap.Width > 1 && overlap.Height > 4, "'" + text + "' overlaps '" + s.Text + "'");
            }
            if (!copy) seen.Add((text, visible));
        }
    }

    [Fact]
    public void The_controls_answer_the_pointer()
    {
        using var ui = Open();
        var root = ui.Engine.Scenes.Active.Roots[0];
        UIText Text(string name) => root.Find(name)!.GetComponent<UIText>()!;

        // Taps go to fixed positions on the 1080 by 1920 canvas, so moving a control in the
        // gallery means changing them here.
        ui.Tap(190, 270);
        Assert.StartsWith("Bought", Text("Status").Text);
        ui.Tap(880, 270);   // the locked button is greyed and does nothing
        Assert.StartsWith("Bought", Text("Status").Text);
        Assert.True(root.Find("Disabled")!.GetComponent<Image>()!.Grey);

        var sound = root.Find("Sound")!.GetComponent<Toggle>()!;
        var music = root.Find("Music")!.GetComponent<Toggle>()!;
        ui.Tap(500, 520);
        Assert.True(music.IsOn);
        // Switching Music on switched Sound off, as the two share a group.
        Assert.False(sound.IsOn);
        ui.Tap(500, 520);   // one of the group stays on
        Assert.True(music.IsOn);

        // Drag the volume handle to the far right.
        ui.Drag(new Vector2(224, 675), new Vector2(700, 675), steps: 6);
        Assert.Equal(1f, root.Find("Volume")!.GetComponent<Slider>()!.Value);
        Assert.Equal("100%", Text("VolumeValue").Text);

        var list = root.Find("RowList")!.GetComponent<RecyclingList>()!;
        ui.Tap(190, 1880);
        ui.Test.Host.StepSeconds(1);
        // Indices start at zero, so 499 is the row labelled 500. It has a view only if the list
        // really scrolled there.
        var row = list.ViewFor(499);
        Assert.NotNull(row);
        Assert.Equal("Row 500 · 第500行", row!.Find("Label")!.GetComponent<UIText>()!.Text);
        // Few views for 500 rows: they must be reused while scrolling, not created for each row.
        Assert.True(list.CellViewCount <= 12, list.CellViewCount + " row views");
    }
}
