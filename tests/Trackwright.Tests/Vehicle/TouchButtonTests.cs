/*
 * Checks how presses on on-screen buttons reach a car's input flags, and when the touch canvas
 * returns after a pause. TouchScene builds a headless world with a canvas, an event system and a
 * player-one car. A test adds a button with Button, then passes the returned point to Down and Up,
 * which set the mouse state and run a frame so that the flags can be read straight afterwards. The
 * pause test needs no buttons and uses a plain host.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class TouchButtonTests
{
    sealed class TouchScene : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = 0.02f });
        public readonly SceneObject Canvas;
        public readonly InitMobileInputs Inputs;
        public readonly CarController Car;
        int _next;

        public TouchScene()
        {
            DefaultBindings.Write(Host.World.Store, null);
            UISystem.Of(Host.World).HeadlessScreenSize = new Vector2(1280, 720);
            Canvas = UIFactory.CreateCanvas(Host.World, "Canvas_MobileButtons").SceneObject;
            Inputs = Canvas.AddComponent<InitMobileInputs>();
            UIFactory.CreateEventSystem(Host.World);
            Car = new SceneObject(Host.World, "Car") { Tag = "Car" }.AddComponent<CarController>();
            Car.playerNumber = 1;
            // Runs only once the car has its tag and player number, so the first frame sees a
            // complete scene; tests rely on Inputs.carController being set when the constructor
            // returns.
            Host.Frame();
        }

        /// <summary>A button in its own column of the screen; returns where to press it.</summary>
        public Vector2 Button(Action<MobileButtons> actions)
        {
            // Columns are 160 apart and buttons 120 wide, leaving a gap of 40 so that a press hits
            // one button only. The first starts at x = 20 and the second at 180; an eighth would
            // end at 1260, still inside the 1280 screen.
            var position = new Vector2(20 + 160 * _next++, 500);
            var image = UIFactory.CreateImage(Canvas, "Btn" + _next, UIFactory.TopLeft, position, new Vector2(120, 120), new Vector4(1, 1, 1, 0.5f));
            var button = image.SceneObject.AddComponent<MobileButtons>();
            button.grpInputs = Inputs;
            // The test's settings are applied after grpInputs and before the frame, so the button
            // is fully configured when that frame runs.
            actions(button);
            Host.Frame();
            // Half the button's size is added to reach its centre: the first button, at (20, 500),
            // is pressed at (80, 560).
            return position + new Vector2(60, 60);
        }

        public void Down(Vector2 at) { Host.Input.SetMouse(at, 1); Host.Frame(); }
        public void Up(Vector2 at) { Host.Input.SetMouse(at, 0); Host.Frame(); }
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_touch_canvas_drives_player_one()
    {
        using var s = new TouchScene();
        Assert.Same(s.Car, s.Inputs.carController);
    }

    [Theory]
    [InlineData("accelerate")]
    [InlineData("brake")]
    [InlineData("left")]
    [InlineData("right")]
    public void Pressing_holds_the_action_and_releasing_lets_it_go(string action)
    {
        using var s = new TouchScene();
        var at = s.Button(b =>
        {
            b.btn_Accelerate = action == "accelerate";
            b.btn_Break = action == "brake";
            b.btn_Left = action == "left";
            b.btn_Right = action == "right";
        });
        // A delegate rather than a bool, so the flag is read afresh after the press and again
        // after the release.
        Func<bool> held = action switch
        {
            "accelerate" => () => s.Car.b_btn_Acce,
            "brake" => () => s.Car.b_btn_Break,
            "left" => () => s.Car.b_btn_Left,
            _ => () => s.Car.b_btn_Right,
        };
        s.Down(at);
        Assert.True(held());
        s.Up(at);
        Assert.False(held());
    }

    [Fact]
    public void One_button_can_carry_several_actions()
    {
        using var s = new TouchScene();
        var at = s.Button(b => { b.btn_Left = true; b.btn_Accelerate = true; });
        s.Down(at);
        Assert.True(s.Car.b_btn_Left && s.Car.b_btn_Acce);
        s.Up(at);
        Assert.False(s.Car.b_btn_Left || s.Car.b_btn_Acce);
    }

    [Fact]
    public void Releasing_the_brake_also_drops_a_held_accelerator()
    {
        using var s = new TouchScene();
        var brake = s.Button(b => b.btn_Break = true);
        // Set directly on the car because the simulated mouse is a single pointer, already needed
        // for the brake button.
        s.Car.Btn_AccelerationActivate();   // a second finger holds the accelerator
        s.Down(brake);
        Assert.True(s.Car.b_btn_Acce && s.Car.b_btn_Break);
        s.Up(brake);
        Assert.False(s.Car.b_btn_Acce);
        Assert.False(s.Car.b_btn_Break);
    }

    [Fact]
    public void The_respawn_button_requests_on_press_only()
    {
        using var s = new TouchScene();
        var at = s.Button(b => b.btn_Respawn = true);
        s.Down(at);
        Assert.True(s.Car.b_RespawnMobile);
        // Cleared by hand so that the last check sees only what the release does, not the flag
        // left by the press.
        s.Car.b_RespawnMobile = false;
        s.Up(at);
        Assert.False(s.Car.b_RespawnMobile);
    }

    [Fact]
    public void A_button_with_its_own_car_drives_that_car()
    {
        using var s = new TouchScene();
        var other = new SceneObject(s.Host.World, "Other").AddComponent<CarController>();
        // grpInputs still leads to player one's inputs, so this shows that a car set on the button
        // itself takes precedence.
        var at = s.Button(b => { b.btn_Right = true; b.carController = other; });
        s.Down(at);
        Assert.True(other.b_btn_Right);
        Assert.False(s.Car.b_btn_Right);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // a race that started without touch controls never shows them
    public void After_a_pause_the_touch_canvas_comes_back_only_if_it_was_there(bool activeAtStart, bool shown)
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject(host.World, "Canvas_MobileButtons");
        canvas.SetActive(activeAtStart);
        var restore = new SceneObject(host.World, "MobileInitAfterPause").AddComponent<MobileInitAfterPause>();
        restore.MobileInputCanvas = canvas;
        // This frame must run while the canvas is still in its starting state. The canvas is
        // hidden afterwards in both cases, so only the state seen earlier can tell
        // ActivateMobileInput whether to show it.
        host.Frame();
        canvas.SetActive(false);
        restore.ActivateMobileInput();
        Assert.Equal(shown, canvas.ActiveSelf);
    }
}
