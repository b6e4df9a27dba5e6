/*
 * Keeps a task's data behind read-only properties. ObjectiveHandlersFactory picks the handler by
 * the kind and gives none unless the parameter count fits, such as four for Destroy.
 */
using Korvane.Engine;

namespace Korvane.Objectives;

/// <summary>An editor-made task: its text key, its kind and the kind's parameters.</summary>
public class ObjectiveData
{
    [Data] private string _title = "";
    [Data] private ObjectiveType _objectiveType;
    [Data] private List<int> _params = [];

    public ObjectiveData()
    {
    }

    public ObjectiveData(string title, ObjectiveType objectiveType, params int[] parameters)
    {
        _title = title;
        _objectiveType = objectiveType;
        // Copied, so later changes to the caller's array do not reach this task.
        _params = [.. parameters];
    }

    public string Title => _title;

    public ObjectiveType ObjectiveType => _objectiveType;

    public IReadOnlyList<int> Parameters => _params;
}
