/*
 * Gives each UI test a headless world with a canvas and an event system, and turns simulated input
 * into frames. The input helpers change the device state and then run a frame, because the UI sees
 * a change only when a frame reads it. The PointerProbe component can be added to an object to
 * record which pointer events arrive there. A test owns its rig and must dispose it, which
 * disposes the host.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.UI;

/// <summary>A headless world with one canvas and a focus owner, and helpers that play the keyboard, pad and mouse.</summary>
internal sealed class UiRig : IDisposable
{
    /// <summary>
    /// With hook exceptions thrown, an error inside a component hook fails the test; pass false to
    /// test how the world copes with one.
    /// </summary>
    public UiRig(int width = 1280, int height = 720, bool throwHookExceptions = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, ThrowHookExceptions = throwHookExceptions });
        Ui = UISystem.Of(World);
        Ui.HeadlessScreenSize = new Vector2(width, height);
        Canvas = UIFactory.CreateCanvas(World, "Canvas");
        Events = UIFactory.CreateEventSystem(World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SimulatedInputDevice Device => Host.Input;
    public UISystem Ui { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public SceneObject Root => Canvas.SceneObject;

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    public SceneObject? Focused => Events.currentSelectedGameObject;

    public void Frame() => Host.Frame();

    /// <summary>Holds a key for one frame, then lets go for one frame.</summary>
    public void Press(KeyCode key)
    {
        Device.Press(key);
        Host.Frame();
        Device.Release(key);
        Host.Frame();
    }

    /// <summary>
    /// Like Press, takes two frames, so the button is up again on return; it acts on pad 0.
    /// </summary>
    public void PressPad(PadButton button)
    {
        Device.SetButton(0, button, true);
        Host.Frame();
        Device.SetButton(0, button, false);
        Host.Frame();
    }

    public void MouseDown(Vector2 at)
    {
        Device.SetMouse(at, 1);
        Host.Frame();
    }

    public void MouseUp(Vector2 at)
    {
        Device.SetMouse(at, 0);
        Host.Frame();
    }

    /// <summary>
    /// Down and up fall in separate frames at the same point.
    /// </summary>
    public void Click(Vector2 at)
    {
        MouseDown(at);
        MouseUp(at);
    }

    /// <summary>
    /// The name also serves as the caption, and the parent defaults to the canvas object.
    /// </summary>
    public Button Button(string name, Vector2 position, Vector2? size = null, SceneObject? parent = null) =>
        UIFactory.CreateButton(parent ?? Root, name, name, UIFactory.TopLeft, position, size ?? new Vector2(200, 60));

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the pointer events its object receives.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int Downs;
    public int Ups;
    public int Clicks;
    public SceneObject? LastPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        Downs++;
        LastPressed = eventData.PressedObject;
    }

    public void OnPointerUp(PointerEventData eventData) => Ups++;

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}
