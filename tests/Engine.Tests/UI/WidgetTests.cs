/*
 * Checks the UI widgets without drawing anything: a button's click listeners, a toggle's state,
 * and the splitting of rich text into coloured runs. The rich text rules are tested twice,
 * directly through RichText.Parse with white as the base colour, and through a Text label, whose
 * own colour serves as the base.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetTests
{
    public WidgetTests() => PlayerLoop.Reset();

    [Fact]
    public void Click_listeners_run_in_the_order_added_and_can_be_removed()
    {
        var button = new SceneObject("button", rectTransform: true).AddComponent<Button>();
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        button.OnClick.AddListener(Second);
        button.OnClick.AddListener(First);
        // This listener removes another one while the event is being invoked. The first click
        // still logs second and first; the next logs only first, and removing Second again has no
        // effect.
        button.OnClick.AddListener(() => button.OnClick.RemoveListener(Second));

        button.OnClick.Invoke();
        button.OnClick.Invoke();
        button.OnClick.RemoveListener(First);
        // Removing a listener that is already gone is allowed. Only the lambda is left for the
        // last click, hence the count of 1.
        button.OnClick.RemoveListener(First);
        button.OnClick.Invoke();

        Assert.Equal(["second", "first", "first"], calls);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_toggle_keeps_its_state()
    {
        var toggle = new SceneObject("toggle").AddComponent<Toggle>();
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// A closing tag returns to the enclosing colour, and an unclosed tag lasts to the end of the
    /// text. In an eight-digit colour the last pair is alpha: hex 33 is 51, and 51 / 255 = 0.2. An
    /// unknown colour name leaves its tags in the text as they stand, neighbouring pieces of equal
    /// colour join into one run, and empty text gives no runs.
    /// </summary>
    public static TheoryData<string, (string Text, Color Color)[]> RichTexts => new()
    {
        { "<color=red>Abnormal Data Detected:</color>", [("Abnormal Data Detected:", Color.Red)] },
        { "a<color=#00FF00>b</color>c", [("a", Color.White), ("b", Color.Green), ("c", Color.White)] },
        { "<color=red>a<color=\"blue\">b</color>c</color>d", [("a", Color.Red), ("b", Color.Blue), ("c", Color.Red), ("d", Color.White)] },
        { "x<COLOR=#FF000033>y", [("x", Color.White), ("y", new Color(1, 0, 0, 0.2f))] },
        { "<color=nope>z</color> 5 < 6", [("<color=nope>z</color> 5 < 6", Color.White)] },
        { "<color=white>w</color>!", [("w!", Color.White)] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void Rich_text_colour_tags_split_a_label_into_coloured_runs(string text, (string Text, Color Color)[] expected)
    {
        var runs = RichText.Parse(text, Color.White);
        Assert.Equal(expected, runs.Select(r => (r.Text, r.Color)));
    }

    [Fact]
    public void A_label_parses_its_text_again_after_each_change()
    {
        var label = new SceneObject("label", rectTransform: true).AddComponent<Text>();
        label.Value = "FPS <color=yellow>60</color>";
        label.Color = Color.Black;
        Assert.Equal([new TextRun("FPS ", Color.Black), new TextRun("60", new Color(1, 1, 0))], label.Runs);

        // Changing only this switch must renew the runs too; the tags then count as ordinary
        // characters.
        label.RichText = false;
        Assert.Equal([new TextRun("FPS <color=yellow>60</color>", Color.Black)], label.Runs);
        // Null is stored as the empty string, so reading the value back never gives null here.
        label.Value = null!;
        Assert.Equal("", label.Value);
        Assert.Empty(label.Runs);
    }
}
