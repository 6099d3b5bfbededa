using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

/// <summary>
/// Plays keys into a simulated keyboard like a player would: each step waits until its condition holds, holds
/// its key for one frame, lets go and leaves the game a few frames to answer before the next step.
/// </summary>
sealed class KeyScript(World world, SimulatedInputDevice input) : IWorldSystem
{
    readonly List<(string what, Func<World, bool> ready, KeyCode key)> _steps = new();
    KeyCode _held;
    int _rest;

    public int Done { get; private set; }
    public bool Finished => Done == _steps.Count;
    public string Waiting => Finished ? "nothing" : _steps[Done].what;

    public KeyScript Then(string what, Func<World, bool> ready, KeyCode key)
    {
        _steps.Add((what, ready, key));
        return this;
    }

    public void BeginFrame()
    {
        if (_held != KeyCode.None)
        {
            input.Release(_held);
            _held = KeyCode.None;
            _rest = 4;
            return;
        }
        if (_rest > 0) { _rest--; return; }
        if (Finished || !_steps[Done].ready(world)) return;
        _held = _steps[Done].key;
        input.Press(_held);
        Done++;
    }

    public static bool Focused(World w, string name) =>
        w.FindComponent<EventSystem>()?.currentSelectedGameObject is { } o && o.Name == name && o.ActiveInHierarchy;

    public static bool OnPage(World w, int page) =>
        w.ActiveScene.Name == MenuScene.Name && w.FindComponent<Menu_Manager>() is { } m && m.CurrentPage == page;

    /// <summary>From the first start to a race: consent, title, an Arcade race for one player on the second track, player 1's car one step on.</summary>
    public static KeyScript FrontEndToRace(World world, SimulatedInputDevice input) => new KeyScript(world, input)
        .Then("consent page", w => w.ActiveScene.Name == ConsentScene.Name && Focused(w, "Btn_Continue"), KeyCode.Return)
        .Then("title page", w => OnPage(w, MenuPages.Title) && Focused(w, "Btn_Play"), KeyCode.Return)
        .Then("players page", w => OnPage(w, MenuPages.Players) && Focused(w, "Btn_Next"), KeyCode.UpArrow)
        .Then("a mode choice", w => Focused(w, "Btn_TimeTrial"), KeyCode.LeftArrow)
        .Then("arcade", w => Focused(w, "Btn_Arcade"), KeyCode.Return)
        .Then("arcade chosen", w => w.Store.GetString("Which_GameMode") == "Arcade", KeyCode.UpArrow)
        .Then("one player", w => Focused(w, "Btn_Solo"), KeyCode.Return)
        .Then("back to the title", w => w.Store.GetInt("HowManyPlayers") == 1, KeyCode.Escape)
        .Then("title again", w => OnPage(w, MenuPages.Title) && Focused(w, "Btn_Play"), KeyCode.Return)
        .Then("players again", w => OnPage(w, MenuPages.Players) && Focused(w, "Btn_Next"), KeyCode.Return)
        .Then("track page", w => OnPage(w, MenuPages.Track) && Focused(w, "Btn_Play"), KeyCode.RightArrow)
        .Then("second track", w => w.Store.GetInt("LastTableLoaded") == 1, KeyCode.UpArrow)
        .Then("cars button", w => Focused(w, "Btn_Cars"), KeyCode.Return)
        .Then("car page", w => OnPage(w, MenuPages.Cars) && Focused(w, "Btn_Race"), KeyCode.RightArrow)
        .Then("race button", w => w.Store.GetInt("Player_0_CarLastSelection") == 1, KeyCode.Return);
}
