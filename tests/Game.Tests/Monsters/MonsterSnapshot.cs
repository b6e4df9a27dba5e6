using System.Globalization;
using System.Text;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>
/// Everything of a monster that a life can change, as text, so two monsters compare line by line;
/// without motion only its set-up (not its speed or animation) is compared.
/// </summary>
public static class MonsterSnapshot
{
    public static string Of(Monster monster, bool motion = true)
    {
        var s = new StringBuilder();
        var body = monster.Rigidbody!;
        var box = monster.BoxCollider!;
        Line(s, "health", monster.HealthComponent!.CurrentHealthAmount);
        Line(s, "alive disappeared", monster.IsAlive, monster.IsDisappeared);
        Line(s, "layer depth", monster.SceneObject.Layer, monster.Transform.Position.Z);
        Line(s, "collider trigger enabled", box.IsTrigger, box.Enabled);
        Line(s, "body", body.BodyType, body.GravityScale, body.FreezeRotation);
        if (motion)
            Line(s, "motion", body.Velocity, body.AngularVelocity);
        Line(s, "sprite", monster.SpriteRenderer!.Sprite?.Path, monster.SpriteRenderer.SceneObject.ActiveSelf, monster.SpriteRenderer.Transform.LocalScale);
        Line(s, "mouth", monster.Mouth?.ActiveSelf);
        if (motion)
            Line(s, "animator", monster.Animator?.CurrentState.Name, monster.Animator?.GetBool("Pushing"));
        if (monster is JumpingMonster j)
        {
            Line(s, "jump", j.JumpTime, j.IsJumping, j.IsPushing, j.IsDropping, j.IsGrounded, j.IsHovering);
            Line(s, "series", j.SeriesPhase, j.VertForce, j.GroundedTimeout);
            Line(s, "combat", j.IsCombat, j.IsPursuing, j.CombatSpeed);
        }
        Tree(s, monster, monster.SceneObject, "");
        return s.ToString();
    }

    // What the monster keeps for its next death (reverted effects, hidden blood) is no part of its state.
    private static void Tree(StringBuilder s, Monster monster, SceneObject o, string indent)
    {
        s.Append(indent).Append(o.Name).Append(o.ActiveSelf ? "" : " (inactive)").Append(':');
        foreach (var c in o.Components)
            if (!c.IsDestroyed && !monster.IsKeptForReuse(c))
                s.Append(' ').Append(c.GetType().Name);
        s.AppendLine();
        foreach (var child in o.Transform.Children)
            if (!child.SceneObject.IsDestroyed && !monster.IsKeptForReuse(child.SceneObject))
                Tree(s, monster, child.SceneObject, indent + "  ");
    }

    private static void Line(StringBuilder s, string name, params object?[] values)
    {
        s.Append(name).Append(':');
        foreach (var v in values)
            s.Append(' ').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        s.AppendLine();
    }
}
