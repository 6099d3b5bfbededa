using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Ties the controls page to its remapping screen however the page is reached or left: shown, it loads and
/// listens for remaps; hidden (Back, Escape or any page switch), it stops listening and the cars read their
/// bindings again. While a row listens, Escape and a pad's B belong to the row, so the menu's back key is
/// held off this page until it is done.
/// </summary>
public sealed class ControlsPageBinding : Component
{
    public SetupInputs? setup;
    public UpdateCarSettingInUI? cars;

    MenuBackKey? _backKey;

    protected override void OnEnable()
    {
        if (setup is null) return;
        setup.InitWhenButtonInputsIsPressed();
        setup.EnableDisabled_SetupInput(true);
    }

    protected override void OnDisable()
    {
        ReleaseBackKey();
        if (setup is null) return;
        setup.EnableDisabled_SetupInput(false);
        setup.StopAllSequences();
        cars?.updateAllCarInputsWhenExitInputMenu();
    }

    protected override void OnLateFrame()
    {
        if (setup is not { b_WaitForInputs: true }) ReleaseBackKey();
        else if ((_backKey ??= SceneObject.GetComponentInParent<MenuBackKey>()) is { } back) back.parentPage.Remove(MenuPages.Controls);
    }

    void ReleaseBackKey() => _backKey?.parentPage.TryAdd(MenuPages.Controls, MenuPages.Parent[MenuPages.Controls]);
}
