using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Brings a windowed race to one of its pages for a picture (shot --page): the in-race menu a second into the
/// race, or the end of the race (congratulation, Arcade results, time-trial name entry) with the human cars
/// finishing a second after the start and one CPU car a moment later.
/// </summary>
sealed class PageDirector(World world, string page) : IWorldSystem
{
    float _raceTime = -1f;
    bool _done, _finished, _cpuDone, _typed;

    public static readonly string[] Pages = { "pause", "congratulation", "results", "nameentry" };

    public void BeginFrame()
    {
        if (Game_Manager.instance?.lapcounter is not { } laps || !laps.startTimer) return;
        if (_raceTime < 0) _raceTime = world.Clock.SinceStart;
        float t = world.Clock.SinceStart - _raceTime;
        if (!_done && t >= 1f)
        {
            _done = true;
            if (page == "pause") world.Find("Check_GamepadInputs")!.GetComponent<CheckForInputs>()!.F_OpenMenu();
            else
            {
                // The humans lead (player 1 first), so the standings frozen at the line read as a real finish would.
                for (int slot = 0; slot < 2; slot++)
                    if (laps.car[slot] is { } tracker && laps.carController[slot] is { b_AutoAcceleration: false })
                        tracker.progressDistance = 20f - slot;
                if (laps.car[3] is { } cpu) cpu.progressDistance = 15f;
            }
        }
        if (_done && !_finished && page != "pause" && t >= 1.2f)
        {
            _finished = true;
            EndOfRace.Finish(laps, 0);
            if (laps.carController[1] is { b_AutoAcceleration: false }) EndOfRace.Finish(laps, 1);
        }
        if (_finished && !_cpuDone && t >= 1.6f)
        {
            _cpuDone = true;
            EndOfRace.Finish(laps, 3);
        }
        if (page == "nameentry" && !_typed && world.Find("Page_09_NameEntry") is { ActiveInHierarchy: true } && t >= 3.5f)
        {
            _typed = true;
            var lead = world.FindComponent<LeaderboardSystem>()!;
            lead.SupprLetter();
            foreach (char c in "ACE") lead.TypeLetter(c.ToString());
        }
    }
}
