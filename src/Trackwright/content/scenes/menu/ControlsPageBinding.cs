using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Ties the controls page to its remapping screen however the page is reached or left: shown, it loads and
/// listens for remaps; hidden, nothing is left listening and focus navigation is back on for the menu.
/// </summary>
public sealed class ControlsPageBinding : Component
{
    public SetupInputs? setup;

    protected override void OnEnable()
    {
        if (setup is null) return;
        setup.InitWhenButtonInputsIsPressed();
        setup.EnableDisabled_SetupInput(true);
    }

    protected override void OnDisable()
    {
        if (setup is null) return;
        setup.EnableDisabled_SetupInput(false);
        setup.StopAllSequences();
    }
}
