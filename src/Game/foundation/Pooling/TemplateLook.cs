using Korvane.Engine;

/// <summary>
/// Puts an object kept over a reset back as its template made it: every part's place, size, turn and
/// on/off state, and the looks play changes (sprites, colours, particles, what is enabled). Parts added
/// later (after the template's own) are left to their owners.
/// </summary>
public static class TemplateLook
{
    /// <summary>The instance still has every part of the template, in the template's order.</summary>
    public static bool Fits(SceneObject instance, SceneObject template)
    {
        var a = instance.Transform;
        var b = template.Transform;
        if (a.ChildCount < b.ChildCount || instance.Components.Count < template.Components.Count)
            return false;
        var components = instance.Components;
        var templates = template.Components;
        for (var i = 0; i < templates.Count; i++)
            if (components[i].GetType() != templates[i].GetType() || components[i].IsDestroyed)
                return false;
        for (var i = 0; i < b.ChildCount; i++)
            if (a.GetChild(i).SceneObject.IsDestroyed || !Fits(a.GetChild(i).SceneObject, b.GetChild(i).SceneObject))
                return false;
        return true;
    }

    /// <summary>Restores the parts below the root; the root's own place and on/off state are the caller's.</summary>
    public static void Restore(SceneObject instance, SceneObject template)
    {
        instance.Transform.LocalRotation = template.Transform.LocalRotation;
        instance.Transform.LocalScale = template.Transform.LocalScale;
        RestoreParts(instance, template);
    }

    /// <summary>Restores the root's components and everything below the root; the root's own transform is the caller's.</summary>
    public static void RestoreParts(SceneObject instance, SceneObject template)
    {
        var components = instance.Components;
        var templates = template.Components;
        for (var i = 0; i < templates.Count; i++)
        {
            var from = templates[i];
            var to = components[i];
            // Game behaviours switch themselves on and off as they start; the engine's do not.
            if (from is Behaviour b && to is Behaviour target && from.GetType().Assembly == typeof(Component).Assembly)
                target.Enabled = b.Enabled;
            // Stopped and emptied: one that plays on awake starts its cycle over as it is enabled.
            if (from is ParticleSystem particles && to is ParticleSystem system)
            {
                system.Stop(clear: true);
                system.StartColor = particles.StartColor;
            }
            if (from is SpriteRenderer sprite && to is SpriteRenderer renderer)
            {
                renderer.Sprite = sprite.Sprite;
                renderer.Color = sprite.Color;
                renderer.FlipX = sprite.FlipX;
                renderer.FlipY = sprite.FlipY;
            }
        }
        var a = instance.Transform;
        var t = template.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = a.GetChild(i);
            var original = t.GetChild(i);
            child.LocalPosition = original.LocalPosition;
            child.LocalRotation = original.LocalRotation;
            child.LocalScale = original.LocalScale;
            child.SceneObject.SetActive(original.SceneObject.ActiveSelf);
            RestoreParts(child.SceneObject, original.SceneObject);
        }
    }
}
