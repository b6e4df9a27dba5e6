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
}
