using Trackwright.Engine;

namespace Trackwright;

/// <summary>One player's block on the controls page; every list runs parallel to the binding actions.</summary>
public sealed class _ListOfVisualizationObjects
{
    /// <summary>The action captions ("Steer left", ...).</summary>
    public List<Text?> Names = new();

    /// <summary>The row buttons "Btn_Left_J1" ..., tagged "btnRemapInput", each with its "txt" label.</summary>
    public List<SceneObject?> Buttons = new();

    /// <summary>The rows' backdrops.</summary>
    public List<SceneObject?> Shadow = new();

    /// <summary>The labels that show each row's bound value.</summary>
    public List<Text?> InputNames = new();

    /// <summary>The player's message line, under the rows.</summary>
    public Text? Info;
}
