using Trackwright.Engine;

namespace Trackwright;

/// <summary>Ties the controls page's showing and hiding to its remapping screen, however the page was reached.</summary>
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
