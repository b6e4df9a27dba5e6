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

    /// <summary>
    /// Adds the templates its use copies later (a tap on a row, rows filled as it is shown), one entry per
    /// copy, as things stand now, whether or not it was visited: a copy not taken in the end is kept all game.
    /// </summary>
    void AddTemplatesCopiedInUse(List<SceneObject> templates)
    {
    }

    /// <summary>A copy of one of the templates its use copies, just made ahead: what taking it will need can be made now.</summary>
    void CopiedInUse(SceneObject copy)
    {
    }
}
