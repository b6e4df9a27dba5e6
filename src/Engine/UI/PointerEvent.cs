using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// One finger as the interface sees it, handed to every pointer handler. Positions are screen pixels
/// (y up). The same object is reused for a finger from press to release.
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>Still counts as a click when released over the press target (cleared once a drag begins).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object of the top-most graphic under the finger, whatever handles events.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    /// <summary>The object that received the press (and will receive the release).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the finger is over for enter and exit.</summary>
    public SceneObject? Hovered { get; internal set; }

    internal int LastFrame;

    /// <summary>
    /// From inside a begin-drag handler: hands this drag to the nearest drag handler above
    /// <paramref name="from"/> (an outer scroll view), which gets the begin now and the rest of the drag.
    /// </summary>
    public bool PassDragToParent(Component from)
    {
        var outer = PointerDispatch.FindHandler<IDragHandler>(from.Transform.Parent?.SceneObject);
        if (outer is null)
            return false;
        PointerDrag = outer;
        PointerDispatch.Execute<IInitializePotentialDragHandler>(outer, this, static (h, e) => h.OnInitializePotentialDrag(e));
        PointerDispatch.Execute<IBeginDragHandler>(outer, this, static (h, e) => h.OnBeginDrag(e));
        return true;
    }
}
