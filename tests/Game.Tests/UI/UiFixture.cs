using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.UI;

/// <summary>Interface pieces from the game's own templates on a bare canvas, and taps on them through the pointer events.</summary>
public static class UiFixture
{
    public static Transform Canvas()
    {
        var root = RectTransform.Create("Canvas");
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<Canvas>();
        return root.Transform;
    }

    /// <summary>An instance of a template under the parent, with its own object active.</summary>
    public static SceneObject Place(Runtime runtime, Transform parent, string template)
    {
        var o = runtime.Instantiate(runtime.Assets.Load<SceneObject>(template), parent);
        return o;
    }

    public static Vector2 Centre(Component component) => RectTransform.Of(component.SceneObject).WorldRect.Center;

    /// <summary>Finger down on the component for a frame, then up: a click when it is the top-most target.</summary>
    public static void Tap(GameTestHost game, Component component) => Tap(game, Centre(component));

    public static void Tap(GameTestHost game, Vector2 at)
    {
        game.Host.Touches.Hold(0, at);
        game.Step();
        game.Step();
    }

    public static void Back(GameTestHost game)
    {
        game.Host.BackPressedNextFrame = true;
        game.Step();
    }

    /// <summary>Sets an editor-set field of a component or record, as the content loader would.</summary>
    public static void SetData(object target, string field, object? value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public) is { } info)
            {
                info.SetValue(target, value);
                return;
            }
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }
}
