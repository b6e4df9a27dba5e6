namespace Korvane.Engine;

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>Index of the parameter in the controller, set when the controller is checked.</summary>
    internal int ParameterIndex { get; set; } = -1;
}
