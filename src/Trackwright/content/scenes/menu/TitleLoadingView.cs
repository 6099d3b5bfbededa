using Trackwright.Engine;

namespace Trackwright;

/// <summary>While a track loads the title page shows only the loading text, so no button can start anything else.</summary>
public sealed class TitleLoadingView : Component
{
    public Text? loadingText;
    public SceneObject? buttons;

    protected override void OnLateFrame()
    {
        bool loading = loadingText is not null && loadingText.text.Length > 0;
        if (buttons is not null && buttons.ActiveSelf == loading) buttons.SetActive(!loading);
    }
}
