/*
 * Builds a canvas with a list of items, has a `TutorialManager` highlight each one, then moves the
 * list before every headless step so that the lifted items have a new position to follow.
 * `WarmUp.ThenMeasure` drives the local `Step` and returns the time and bytes reported.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tutorial;

namespace Korvane.Bench;

/// <summary>
/// The tutorial overlay at its busiest: eight elements of a list that scrolls every frame lifted above
/// the veil, each following its placeholder in the late frame. Time and bytes of one headless frame.
/// </summary>
public sealed class TutorialsBenchmark : IBenchmark
{
    private const int Frames = 3000;
    private const int Lifted = 8;

    public string Name => "tutorials";

    public IReadOnlyList<string> Figures => ["tutorials-sync-frame-us", "tutorials-sync-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenSize = new Vector2(1280, 720) });
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        canvas.SceneObject.AddComponent<Canvas>();
        var list = RectTransform.Create("List", canvas);
        list.SizeDelta = new Vector2(400, 1600);
        var content = RectTransform.Create("TutorialContent", canvas);
        var manager = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        // The private field is filled by reflection, by name: renaming `_content` makes the lookup
        // null and this line throw.
        typeof(TutorialManager).GetField("_content", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(manager, content);
        for (var i = 0; i < Lifted; i++)
        {
            var item = RectTransform.Create("Item" + i, list);
            item.SizeDelta = new Vector2(360, 90);
            // Items sit 100 apart and are 90 tall, from 700 down to 0, so they never overlap.
            item.AnchoredPosition = new Vector2(0, 700 - 100 * i);
            manager.HighlightComponent(item, true);
        }
        void Step(int i)
        {
            // Runs from -120 to 119 and then jumps back, so the list moves on every step.
            list.AnchoredPosition = new Vector2(0, (i % 240) - 120);
            host.Step();
        }
        var (us, bytes) = WarmUp.ThenMeasure(Frames, Step);
        yield return ("tutorials-sync-frame-us", us, "us");
        yield return ("tutorials-sync-frame-bytes", bytes, "B");
    }
}
