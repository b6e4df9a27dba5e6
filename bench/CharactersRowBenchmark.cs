using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.UI.Screens;

namespace Korvane.Bench;

/// <summary>
/// The characters row of the chest window while it runs: every character of the list popping in and
/// the strip scrolling across for the whole measurement, as the time and bytes of a headless frame.
/// </summary>
public sealed class CharactersRowBenchmark : IBenchmark
{
    private const int Frames = 2000;

    public string Name => "characters-row";

    public IReadOnlyList<string> Figures => ["characters-row-frame-us", "characters-row-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenSize = new Vector2(1280, 720) });
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        canvas.SceneObject.AddComponent<Canvas>();
        var strip = RectTransform.Create("Strip", canvas);
        strip.SizeDelta = new Vector2(400, 140);
        var content = RectTransform.Create("Content", strip);
        content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = strip.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        strip.SceneObject.SetActive(false);
        var row = strip.SceneObject.AddComponent<CharactersRow>();
        Set(row, "_characterTemplate", host.Runtime.Assets.Load<SceneObject>("UI/Characters/CharacterRowItem").GetComponent<CharacterRowItem>()!);
        Set(row, "_content", content);
        Set(row, "_scrollRect", scroll);
        Set(row, "_characterDisplayDelay", 0.05f);
        Set(row, "_autoScrollTimeOffset", 0.5f);
        // Slow enough that the strip is still on its way when the measurement ends.
        Set(row, "_autoScrollSpeed", 0.2f);
        strip.SceneObject.SetActive(true);
        row.SetCharacters(GameSettings.CharactersList);

        // Every picture has popped in before the measurement: what is left is the scrolling.
        host.Run(120);
        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("characters-row-frame-us", watch.Elapsed.TotalMicroseconds / Frames, "us");
        yield return ("characters-row-frame-bytes", (double)allocated / Frames, "B");
    }

    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
