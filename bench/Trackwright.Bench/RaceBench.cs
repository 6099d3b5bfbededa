/*
 * Runs one race from command-line options to a JSON report. Run checks the options, stores the
 * race settings, opens the track and attaches an autopilot to each car without an enabled AI. Its
 * loop then steps the host until all the cars have finished or the simulated time is up, noting
 * allocation marks and respawns on the way. Only after the loop are the results or leaderboard
 * page read, because those helpers run further frames that must not count in the race figures.
 */
using System.Diagnostics;
using System.Globalization;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// A whole headless race: CPU cars drive themselves, every human slot is driven by an autopilot through
/// the real key bindings. Reports each car's result, the speed-up over real time and the allocation: per step
/// from the sixth second to the first car's finish (allocBytesPerStep), and in all from then to the end
/// (allocBytesRaceEnd: the finish, its store writes and pages).
/// </summary>
static class RaceBench
{
    public static int Run(BenchArgs args)
    {
        string mode = args.String("mode", "Arcade");
        if (mode is not ("Arcade" or "TimeTrial")) throw new BenchArgsException("--mode is Arcade or TimeTrial");
        int players = args.Int("players", 1);
        if (players is not (1 or 2)) throw new BenchArgsException("--players is 1 or 2");
        int laps = args.Int("laps", 3);
        int seed = args.Int("seed", 1);
        int difficulty = args.Int("difficulty", 0);
        float timeout = args.Float("timeout", 600f);
        bool quiet = !args.Has("log");

        using var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            FrameTime = 0.02f,
            ThrowHookExceptions = false,
            EchoLogToConsole = !quiet,
            Install = TrackwrightGame.Install,
        });
        var world = host.World;
        string scene = ResolveTrack(world, args.String("track", ""));

        // The settings go into the store before the scene opens, so that they are in place when
        // the first frame spawns the cars.
        world.Store.SetString("Which_GameMode", mode);
        world.Store.SetInt("HowManyPlayers", players);
        world.Store.SetInt("DifficultyChoise", difficulty);
        int[] choices = CarChoices(args, seed);
        for (int slot = 0; slot < 4; slot++)
            world.Store.SetInt("Player_" + slot + "_CarLastSelection", choices[slot]);

        world.OpenSceneNow(scene);
        var lapCounter = world.Find("StartLine_lapCounter")?.GetComponent<LapCounter>()
            ?? throw new InvalidOperationException($"{scene} has no lap counter");
        // Set between opening the scene and its first frame, so the race runs from the start with
        // the requested lap count.
        lapCounter.lapNumber = laps;

        host.Frame();                                   // the race manager spawns the cars
        var manager = Game_Manager.instance ?? throw new InvalidOperationException($"{scene} has no race manager");
        var cars = manager.list_Cars;
        var pilots = new List<Autopilot>();
        // A slot gets an autopilot when its car has no AI or a disabled one; empty slots are
        // skipped.
        for (int slot = 0; slot < cars.Count; slot++)
            if (cars[slot] is { } car && car.carAI is not { enabled: true })
                pilots.Add(new Autopilot(car, host.Input));

        var respawns = new int[4];
        var wasRespawning = new bool[4];
        long steps = 0;
        // Zero also means that step 300 has not been reached, which the checks below rely on.
        long allocStart = 0;
        long stepsAtAllocStart = 0;
        // The steady race ends where the first car finishes: from there on the finish (results, store writes,
        // pages) is measured apart.
        long allocAtFirstFinish = 0;
        long stepsAtFirstFinish = 0;
        var wall = Stopwatch.StartNew();
        // The limit counts simulated seconds, not wall time.
        float end = world.Clock.SinceStart + timeout;
        while (world.Clock.SinceStart < end && !AllFinished(cars, lapCounter))
        {
            // The pilots act before the frame so that it sees their input. A car that has finished
            // has its keys released instead.
            foreach (var p in pilots)
            {
                if (p.Car.raceIsFinished) p.Release();
                else p.Drive();
            }
            // Taken before the frame because a finish shows only after it; the finishing frame's
            // allocation then belongs to the race end.
            long beforeFrame = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            steps++;
            // A finish seen in step 1500 leaves 1499 steady steps, of which 1499 - 300 = 1199 are
            // measured. If a car finishes before step 300, the mark is set in step 301 with 300
            // steps, so nothing is measured.
            if (stepsAtFirstFinish == 0 && allocStart != 0 && AnyFinished(cars, lapCounter))
            {
                allocAtFirstFinish = beforeFrame;
                stepsAtFirstFinish = steps - 1;
            }
            // 300 steps of 0.02 seconds are six seconds; start-up allocation before this point is
            // left out.
            if (steps == 300)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                stepsAtAllocStart = steps;
            }
            // Counts only the change from not respawning to respawning, so a respawn lasting many
            // frames adds one.
            for (int slot = 0; slot < cars.Count; slot++)
            {
                bool now = cars[slot]?.b_CarIsRespawning ?? false;
                if (now && !wasRespawning[slot]) respawns[slot]++;
                wasRespawning[slot] = now;
            }
        }
        wall.Stop();
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        // Without a recorded finish the steady part runs to the end of the loop, and the race-end
        // figure becomes 0.
        if (stepsAtFirstFinish == 0)
        {
            allocAtFirstFinish = allocEnd;
            stepsAtFirstFinish = steps;
        }
        long allocated = stepsAtFirstFinish > stepsAtAllocStart && allocStart != 0 ? allocAtFirstFinish - allocStart : 0;
        // At least 1, so that a run with no measured steps reports 0 bytes per step instead of
        // dividing by zero.
        double measuredSteps = Math.Max(1, stepsAtFirstFinish - stepsAtAllocStart);

        var results = new List<object>();
        for (int slot = 0; slot < cars.Count; slot++)
        {
            if (cars[slot] is not { } car) continue;
            results.Add(new
            {
                slot,
                car = car.SceneObject.Name,
                playerNumber = car.playerNumber,
                human = car.carAI is not { enabled: true },
                finished = lapCounter.raceFinished[slot],
                time = Json.Round(lapCounter.carTime[slot]),
                respawns = respawns[slot],
                position = lapCounter.carPosition[slot],
            });
        }
        // Read before the page helpers below, whose extra frames move the clock on.
        double simSeconds = world.Clock.SinceStart;
        var board = mode == "Arcade" ? ReadBoard(host) : new List<object>();
        var leaderboard = mode == "TimeTrial" ? SignLeaderboard(host) : new List<object>();
        Json.Print(new
        {
            track = scene,
            mode,
            players,
            laps,
            seed,
            difficulty,
            simSeconds = Json.Round(simSeconds),
            wallSeconds = Json.Round(wall.Elapsed.TotalSeconds),
            speedup = Json.Round(simSeconds / Math.Max(1e-9, wall.Elapsed.TotalSeconds), 1),
            allocBytesPerStep = Json.Round(allocated / measuredSteps, 1),
            allocBytesRaceEnd = allocStart == 0 ? 0 : allocEnd - allocAtFirstFinish,
            cars = results,
            board,
            leaderboard,
        });
        return 0;
    }

    /// <summary>The Arcade results page as it reads once it is shown: one entry per row, first place first.</summary>
    static List<object> ReadBoard(HeadlessHost host)
    {
        // Stays empty when the page does not appear within the limit or has no result component. A
        // row without a time gets an empty text.
        var rows = new List<object>();
        if (!host.RunUntil(() => host.World.Find("Page_06_Results") is not null, 5f)) return rows;
        host.Frame();
        var result = host.World.FindComponent<TimeResult>();
        if (result is null) return rows;
        for (int r = 0; r < result.Player_Name.Count; r++)
            rows.Add(new { row = r + 1, label = result.Player_Name[r]?.text ?? "", time = r < result.Player_Time.Count ? result.Player_Time[r]?.text ?? "" : "" });
        return rows;
    }

    /// <summary>Signs the time trial's name-entry page as "BENCH" and reads the track's leaderboard it then shows.</summary>
    static List<object> SignLeaderboard(HeadlessHost host)
    {
        // The order matters: wait for the page, run a frame, sign, then run another frame before
        // reading the records. The rows stop at the display limit even when more records exist.
        var rows = new List<object>();
        if (!host.RunUntil(() => host.World.Find("Page_09_NameEntry") is not null, 5f)) return rows;
        host.Frame();
        EndOfRace.SignAndSave(host.World, "BENCH");
        host.Frame();
        var lead = host.World.FindComponent<LeaderboardSystem>();
        if (lead is null) return rows;
        for (int r = 0; r < lead.Records.Count && r < lead.MaxScoreDisplay; r++)
            rows.Add(new { position = r + 1, name = lead.Records[r].name, score = lead.Records[r].total });
        return rows;
    }

    /// <summary>One car index per slot from --cars (as "0,0,0,0"), or a different car per slot from the seed.</summary>
    static int[] CarChoices(BenchArgs args, int seed)
    {
        int carCount = CarCatalog.Templates.Count;
        // Wraps round the catalogue: with six cars, seed 5 gives 5, 0, 1, 2.
        if (!args.Has("cars")) return Enumerable.Range(0, 4).Select(slot => (seed + slot) % carCount).ToArray();
        string given = args.String("cars", "");
        string[] parts = given.Split(',');
        var choices = new int[4];
        // The loop stops at the first bad part. NumberStyles.None refuses signs and spaces, so
        // "-1" and " 1" are both rejected, and a fifth number fails on the count.
        bool valid = parts.Length == choices.Length;
        for (int i = 0; valid && i < parts.Length; i++)
            valid = int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out choices[i]) && choices[i] < carCount;
        if (!valid)
            throw new BenchArgsException($"--cars wants four car numbers from 0 to {carCount - 1}, one per slot, as 0,1,2,3; not '{given}'");
        return choices;
    }

    /// <summary>
    /// Empty slots are passed over, so their finish flags do not count.
    /// </summary>
    static bool AnyFinished(List<CarController?> cars, LapCounter lapCounter)
    {
        for (int slot = 0; slot < cars.Count; slot++)
            if (cars[slot] is not null && lapCounter.raceFinished[slot]) return true;
        return false;
    }

    static bool AllFinished(List<CarController?> cars, LapCounter lapCounter)
    {
        // With no cars at all the answer is false, so the loop runs to its time limit instead of
        // ending at once as a finished race.
        bool any = false;
        for (int slot = 0; slot < cars.Count; slot++)
        {
            if (cars[slot] is null) continue;
            any = true;
            if (!lapCounter.raceFinished[slot]) return false;
        }
        return any;
    }

    /// <summary>A track by scene name, display name or catalogue number (1-based); the first track when none is given.</summary>
    static string ResolveTrack(World world, string wanted)
    {
        var tracks = TrackCatalog.LoadAll();
        if (wanted.Length == 0) return tracks[0].SceneName;
        // Names are tried on all the tracks before the number is: "2" picks a scene called Track_2
        // if there is one, and otherwise the second track in the catalogue.
        foreach (var t in tracks)
            if (string.Equals(t.SceneName, wanted, StringComparison.OrdinalIgnoreCase)
                || string.Equals(t.DisplayName, wanted, StringComparison.OrdinalIgnoreCase)
                || string.Equals(t.SceneName, "Track_" + wanted, StringComparison.OrdinalIgnoreCase))
                return t.SceneName;
        if (int.TryParse(wanted, out int n) && n >= 1 && n <= tracks.Count) return tracks[n - 1].SceneName;
        throw new BenchArgsException($"no track '{wanted}'; tracks: {string.Join(", ", tracks.Select(t => t.SceneName))}");
    }
}
