using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Input;

/// <summary>The menu scene opened on its controls page, with simulated keys, pads and mouse.</summary>
internal sealed class ControlsRig : IDisposable
{
    public readonly HeadlessHost Host;

    public ControlsRig(int pads = 0, Action<SettingsStore>? store = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        store?.Invoke(Host.World.Store);
        for (int p = 0; p < pads; p++) Input.Connect(p, "Test Pad " + (p + 1));
        World.OpenSceneNow(MenuScene.Name);
        Host.Frame();
        OpenPage();
    }

    public World World => Host.World;
    public SimulatedInputDevice Input => Host.Input;
    public SettingsStore Store => World.Store;
    public SetupInputs Setup => World.FindComponents<SetupInputs>(includeInactive: true).Single();
    public EventSystem Events => World.Find("EventSystem")!.GetComponent<EventSystem>()!;
    public Menu_Manager Pages => World.Find("Canvas_MainMenu")!.GetComponent<Menu_Manager>()!;

    public void OpenPage()
    {
        Pages.GoToOtherPageWithHisNumber(MenuPages.Controls);
        Host.Frames(2);
    }

    /// <summary>An object of the page by name, shown or hidden.</summary>
    public SceneObject Named(string name) => Setup.Transform.FindDeep(name)?.SceneObject ?? throw new InvalidOperationException("no " + name + " on the page");

    public SceneObject Row(BindingAction action, int player) => Named(SetupInputs.RowName((int)action, player));
    public string Label(BindingAction action, int player) => Row(action, player).Transform.Find("txt")!.SceneObject.GetComponent<Text>()!.text;
    public string Readable(BindingAction action, int player) => Named("Txt_Readable_" + action + "_J" + player).GetComponent<Text>()!.text;
    public string Info(int player) => Named("Txt_Info_J" + player).GetComponent<Text>()!.text;
    public string Stored(int player, string device, BindingAction action) => Store.GetString(BindingKeys.Key(player, device, action), "");
    public string ControllerLabel(int player) =>
        Named(player == 1 ? SetupInputs.ControllerButtonJ1 : SetupInputs.ControllerButtonJ2).Transform.Find("txt")!.SceneObject.GetComponent<Text>()!.text;

    public void Focus(SceneObject obj) => Events.SetSelectedGameObject(obj);

    /// <summary>A key pressed and let go between two frames, then one frame.</summary>
    public void Tap(KeyCode key)
    {
        Input.Tap(key);
        Host.Frame();
    }

    /// <summary>A key held for one frame, then released for one.</summary>
    public void Press(KeyCode key)
    {
        Input.Press(key);
        Host.Frame();
        Input.Release(key);
        Host.Frame();
    }

    /// <summary>Chooses a row and starts listening: Enter on the keyboard, A on the player's pad in the gamepad view.</summary>
    public void Listen(BindingAction action, int player)
    {
        Focus(Row(action, player));
        bool pad = (player == 1 ? Setup.s_ControllerType : Setup.s_ControllerTypeP2) == SetupInputs.Gamepad;
        Press(pad ? KeyCodes.GamepadButton(player, 16) : KeyCode.Return);
        Assert.True(Setup.b_WaitForInputs, "the row did not start listening");
    }

    /// <summary>Switches a player to the gamepad view with the controller-type button.</summary>
    public void UseGamepad(int player)
    {
        Named(player == 1 ? SetupInputs.ControllerButtonJ1 : SetupInputs.ControllerButtonJ2).GetComponent<Button>()!.Press();
        Host.Frame();
        Assert.Equal(SetupInputs.Gamepad, ControllerLabel(player));
    }

    /// <summary>Holds a stick or trigger of a pad (slot 0 is gamepad 1) for two frames, then lets it go.</summary>
    public void Deflect(int slot, PadAxis axis, float value)
    {
        float rest = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? -1f : 0f;
        Input.SetAxis(slot, axis, value);
        Host.Frames(2);
        Input.SetAxis(slot, axis, rest);
        Host.Frame();
    }

    public void Click(Vector2 at, int button = 0)
    {
        Input.SetMouse(at, 1 << button);
        Host.Frame();
        Input.SetMouse(at, 0);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}
