namespace Trackwright.Engine;

/// <summary>A push button: a click, or the submit input while it has the focus, runs the listeners in order.</summary>
public sealed class Button : Selectable
{
    public readonly List<Action> onClick = new();

    /// <summary>Runs the listeners, as a click would; does nothing while the button is not usable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        UISystem.Invoke(this, onClick, "onClick");
    }

    internal override void Submit() => Press();

    internal override void Click() => Press();
}
