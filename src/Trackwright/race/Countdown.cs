using Trackwright.Engine;

namespace Trackwright;

/// <summary>The start countdown: one step a second, each with its sound; the last step starts the race.</summary>
public sealed class Countdown : Component
{
    public bool b_Pause;
    public bool b_ActivateCountdown;
    public float Timer;
    public string LastTimer = "";
    public Text? txt_Countdown;
    public List<string> list_Txt = new();
    public List<SoundClip?> list_Audio = new();
    public AudioSource? _audio;
    public Game_Manager? gameManager;

    // Whole seconds -1 to 59, the only values the step text can take; made once so counting never allocates.
    static readonly string[] SecondTexts = BuildSecondTexts();

    static string[] BuildSecondTexts()
    {
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void OnFirstEnabled()
    {
        Timer = list_Txt.Count;
        if (GetComponent<AudioSource>() is { } own) _audio = own;
        if (gameManager is null) gameManager = World.Find("Game_Manager")?.GetComponent<Game_Manager>();
    }

    protected override void OnFrame()
    {
        if (b_Pause || !b_ActivateCountdown || !(Timer > 0)) return;

        Timer -= World.Clock.FrameTime;
        int whole = (int)MathF.Floor(Timer % 60f);
        string s = SecondTexts[Math.Clamp(whole + 1, 0, SecondTexts.Length - 1)];

        if (txt_Countdown is not null)
        {
            if (s != LastTimer && Timer >= 0) ShowStep(whole, s);
            else if (s != LastTimer) txt_Countdown.text = "";
        }
        LastTimer = s;
    }

    void ShowStep(int whole, string s)
    {
        int k = list_Txt.Count - 1 - whole;
        // More than sixty steps would wrap the seconds round; such a step has no text to show.
        if (k < 0 || k >= list_Txt.Count) return;
        txt_Countdown!.text = list_Txt[k];
        if (_audio is not null && k < list_Audio.Count && list_Audio[k] is { } clip)
        {
            _audio.clip = clip;
            _audio.Play();
        }
        if (gameManager is not null && s == "0") gameManager.RaceStart();
    }

    public void Pause()
    {
        if (!b_Pause)
        {
            _audio?.Pause();
            b_Pause = true;
        }
        else
        {
            b_Pause = false;
            _audio?.UnPause();
        }
    }
}
