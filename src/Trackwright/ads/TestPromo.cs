using Trackwright.Engine;

namespace Trackwright;

/// <summary>The ads check page: buttons that ask the mediator for sequences and whether a rewarded video is ready.</summary>
public sealed class TestPromo : Component
{
    public Text? rewardText;

    protected override void OnFirstEnabled() => TesselSdk.Instance?.ShowBanner();

    public void Show() => TesselSdk.Instance?.ShowSequence(1);

    public void ShowRewarded() => TesselSdk.Instance?.ShowSequence(0);

    public void CheckReward()
    {
        if (TesselSdk.Instance is not { } sdk) return;
        bool ready = sdk.isRewardedAvailable();
        if (rewardText is not null) rewardText.text = ready ? "Yes Reward Awailable" : "No Reward Not Awailable";
    }

    public void MainMenu() => World.LoadScene("Main");
}
