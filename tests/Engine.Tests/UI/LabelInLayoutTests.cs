namespace Korvane.Engine.Tests.UI;

public sealed class LabelInLayoutTests
{
    [Fact]
    public void A_label_in_a_layout_keeps_its_runs_while_nothing_changes_and_follows_a_new_text()
    {
        var ui = new UiScene();
        var column = RectTransform.Create("column", ui.Root);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildWidth = group.ControlChildHeight = true;
        var label = RectTransform.Create("text", column).SceneObject.AddComponent<Label>();
        label.Wrapping = false;
        label.Text = "Coins 1234";
        ui.Host.Step();
        var first = label.Runs[0].Text;

        ui.Host.Run(3);
        // The same string object: the layout pass did not lay the label out again.
        Assert.Same(first, label.Runs[0].Text);

        label.Text = "Coins 99";
        ui.Host.Step();
        Assert.Equal("Coins 99", label.Runs[0].Text);
    }

    [Fact]
    public void Labels_laid_out_in_one_pass_each_keep_their_own_lines_sizes_and_styles()
    {
        // Every label breaks its lines in the same working layout: one label's measure must not leave
        // its lines or its size in another's.
        string[] texts = ["abc defgh ij klm", "<color=red>no</color> wrap", "x"];
        static (Label Label, UiScene Ui) Laid(UiScene? ui, string text, float x)
        {
            ui ??= new UiScene();
            var label = UiScene.Box(text, ui.Root, x, 0, 70, 200).SceneObject.AddComponent<Label>();
            label.FontSize = 20;
            label.Text = text;
            return (label, ui);
        }
        static object Shown(Label l) => (l.RectTransform.LayoutPreferred, l.TextSize, string.Join("|", l.Runs.Select(r => r.Text + "@" + r.Position + r.Color)));

        var together = new UiScene();
        var labels = texts.Select((t, i) => Laid(together, t, i * 100).Label).ToArray();
        together.Host.Step();
        // As drawing does: each label's runs in turn, then its size read later.
        foreach (var label in labels)
            Assert.NotEmpty(label.Runs);
        together.Host.Step();
        var shown = labels.Select(Shown).ToArray();

        for (var i = 0; i < texts.Length; i++)
        {
            var (alone, ui) = Laid(null, texts[i], 0);
            ui.Host.Step();
            Assert.Equal(Shown(alone), shown[i]);
        }
    }
}
