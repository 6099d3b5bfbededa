using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Race;

/// <summary>The Arcade results board over a lap counter whose standings each test sets by hand.</summary>
public class TimeResultTests
{
    sealed class Board : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = 0.02f });
        public readonly LapCounter Laps;
        public readonly TimeResult Result;
        public readonly CarController[] Cars = new CarController[4];

        /// <param name="humans">how many slots, from slot 0, a human drives</param>
        /// <param name="carName">the object name of every car; the same name everywhere is a race of one model</param>
        public Board(int humans, string? carName = null)
        {
            var w = Host.World;
            Laps = new SceneObject(w, "StartLine_lapCounter").AddComponent<LapCounter>();
            for (int k = 0; k < 4; k++)
            {
                var obj = new SceneObject(w, carName ?? "Car" + k) { Tag = "Car" };
                var car = obj.AddComponent<CarController>();
                car.playerNumber = k + 1;
                var ai = obj.AddComponent<CarAI>();
                ai.enabled = k >= humans;
                Cars[k] = car;
                Laps.carController[k] = car;
            }
            var page = new SceneObject(w, "Page_06_Results");
            Result = page.AddComponent<TimeResult>();
            Result.lapCounter = Laps;
            for (int r = 0; r < 4; r++)
            {
                Result.Player_Name.Add(new SceneObject(w, "Name" + r, page.Transform).AddComponent<Text>());
                Result.Player_Time.Add(new SceneObject(w, "Time" + r, page.Transform).AddComponent<Text>());
            }
            Host.Frame();
        }

        public void Standing(params int[] positions)
        {
            for (int k = 0; k < 4; k++) Laps.carPosition[k] = positions[k];
        }

        public void Finish(int slot, float seconds)
        {
            Laps.raceFinished[slot] = true;
            Laps.carTime[slot] = seconds;
        }

        public string[] Rows()
        {
            Host.Frame();
            return Enumerable.Range(0, 4).Select(r => Result.Player_Name[r]!.text + "|" + Result.Player_Time[r]!.text).ToArray();
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<int, int[], string[]> Races => new()
    {
        // One player wins: the three CPU cars are still on their way.
        { 1, new[] { 1, 2, 3, 4 }, new[] { "P1|1:23:500", "CPU |Waiting...", "CPU |Waiting...", "CPU |Waiting..." } },
        // One player third: a CPU car in slot 1 is a CPU, whatever its player number.
        { 1, new[] { 3, 1, 2, 4 }, new[] { "CPU |Waiting...", "CPU |Waiting...", "P1|1:23:500", "CPU |Waiting..." } },
        // Two players: player 2's row reads P2.
        { 2, new[] { 2, 1, 4, 3 }, new[] { "P2|Waiting...", "P1|1:23:500", "CPU |Waiting...", "CPU |Waiting..." } },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void Rows_follow_the_positions_with_driver_labels_and_times(int humans, int[] positions, string[] rows)
    {
        using var board = new Board(humans);
        board.Standing(positions);
        board.Finish(0, 83.5f);
        Assert.Equal(rows, board.Rows());
    }

    [Fact]
    public void Cars_finishing_after_the_board_shows_fill_in_their_times_as_they_cross()
    {
        using var board = new Board(1);
        board.Standing(1, 2, 3, 4);
        board.Finish(0, 61.25f);
        Assert.Equal("CPU |Waiting...", board.Rows()[1]);
        board.Finish(1, 62f);
        board.Standing(1, 2, 4, 3); // the two unfinished cars swap while the board is shown
        board.Finish(3, 65.125f);
        Assert.Equal(new[] { "P1|1:01:250", "CPU |1:02:000", "CPU |1:05:125", "CPU |Waiting..." }, board.Rows());
    }

    [Fact]
    public void A_race_of_one_model_still_shows_four_rows_told_apart_by_slot()
    {
        using var board = new Board(2, carName: "Rocket");
        board.Standing(4, 3, 2, 1);
        board.Finish(3, 9.5f);
        board.Finish(2, 10f);
        Assert.Equal(new[] { "CPU |09:500", "CPU |10:000", "P2|Waiting...", "P1|Waiting..." }, board.Rows());
        board.Result.useCarName = true;
        Assert.All(board.Rows(), row => Assert.StartsWith("Rocket|", row));
    }

    [Fact]
    public void A_position_outside_one_to_four_leaves_its_row_as_it_was()
    {
        using var board = new Board(1);
        board.Standing(1, 2, 3, 4);
        var before = board.Rows();
        board.Standing(0, 5, 3, 4);
        board.Finish(0, 20f);
        Assert.Equal(before, board.Rows());
    }
}
