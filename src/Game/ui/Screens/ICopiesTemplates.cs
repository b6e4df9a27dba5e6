using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// A page or window whose created hook fills it with copies of templates (a row per level, per
/// character, per day), or that copies one later in play: it names them so that they can be copied
/// ahead, before its first visit.
/// </summary>
public interface ICopiesTemplates
{
    /// <summary>Adds the templates the created hook copies, one entry per copy, reading nothing it changes.</summary>
    void AddCopiedTemplates(List<SceneObject> templates);
}
