/*
 * Flattens the active canvases into one list of nodes in back-to-front order, which hit testing
 * reads from the end and drawing from the start. Each frame BeginFrame rebuilds that list, then
 * handles the pointer and then the navigation axes, and DrawCanvases rebuilds it again because
 * logic may have moved things in between. Press and hover fields carry a pointer gesture from
 * frame to frame, while focus and key-repeat state live on the current EventSystem. Questions
 * about a single object (TryLocate, MeasureText) walk its parents instead of the list, so they do
 * not depend on when the list was last built.
 */
using System.Numerics;
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// Lays out, drives and draws the world's canvases. Created on first use by any canvas, control or focus
/// owner (<see cref="Of"/>). Input is read in <see cref="BeginFrame"/>, right after the devices are polled and
/// before any component's hooks, so clicks, submits and focus moves are settled before the frame's logic
/// runs and a handler's page switch shows in the same frame's drawing. The renderer calls
/// <see cref="DrawCanvases"/> after the 3D views; without a window layout and input still work and nothing is
/// drawn.
/// </summary>
public sealed class UISystem : IWorldSystem, ICanvasRenderer, IDisposable
{
    /// <summary>
    /// How far an axis must be pushed, either way, to count as a direction; exactly half counts.
    /// </summary>
    const float MoveThreshold = 0.5f;

    readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Rebuilt with each layout: the canvases that start a tree, sorted in drawing order.
    /// </summary>
    readonly List<Canvas> _roots = new();
    readonly List<EventSystem> _eventSystems = new();
    readonly List<Selectable> _selectables = new();
    /// <summary>
    /// Parents come before their children, and later entries lie on top. An index into it holds
    /// only until the next BuildNodes.
    /// </summary>
    readonly List<UiNode> _nodes = new();
    /// <summary>
    /// Scratch for TryWalk, which leaves it empty.
    /// </summary>
    readonly List<SceneObject> _chain = new();
    /// <summary>
    /// One instance is refilled for each event, so a handler that keeps the reference will see the
    /// values of later events.
    /// </summary>
    readonly PointerEventData _pointer = new();
    readonly TextLayout _measure = new();
    readonly UiFonts _fonts;
    readonly UiPainter _painter;
    /// <summary>
    /// Hands out Canvas.Sequence, which settles the order of canvases with equal sorting orders.
    /// </summary>
    long _canvasSequence;
    /// <summary>
    /// Real seconds summed over frames, used to time the repeat of held directions.
    /// </summary>
    double _time;
    RenderSystem? _renderer;
    readonly Func<bool> _drawsToWindow;

    /// <summary>
    /// The gesture in progress. The object is set when a press lands where interaction is allowed;
    /// the control only when an interactable one is at or above that object, so it can be null
    /// while the object is not.
    /// </summary>
    SceneObject? _pressObject;
    Selectable? _pressSelectable;
    /// <summary>
    /// The control's pixel rectangle at the moment of the press. Drags are measured against it, so
    /// a control that moves under the pointer does not shift its own value.
    /// </summary>
    UiRect _pressRect;
    Selectable? _hover;

    /// <summary>
    /// Only the world whose renderer is attached to the window may touch its graphics context: a window opened
    /// by another world in the same process (tests run several) belongs to another thread.
    /// </summary>
    bool DrawsToWindow() => (_renderer ?? World.GetSystem<RenderSystem>()) is { IsAttached: true } && UiPainter.RaylibWindowOpen;

    public UISystem(World world)
    {
        // Must come first: joining the renderer below, and the window check handed to the fonts
        // and the painter, read World.
        World = world ?? throw new ArgumentNullException(nameof(world));
        _drawsToWindow = DrawsToWindow;
        _fonts = new UiFonts(world.Log, _drawsToWindow);
        _painter = new UiPainter(_fonts, _drawsToWindow);
        JoinRenderer();
    }

    /// <summary>The world's user interface system, created and added to the world on first use.</summary>
    public static UISystem Of(World world) => world.GetOrAddSystem(static w => new UISystem(w));

    /// <summary>The world's user interface system, or null while the world has none.</summary>
    public static UISystem? Find(World world) => world.GetSystem<UISystem>();

    public World World { get; }

    /// <summary>The window size used without a window (tests, the bench).</summary>
    public Vector2 HeadlessScreenSize { get; set; } = new(1280, 720);

    /// <summary>The window size in screen units, or <see cref="HeadlessScreenSize"/> without a window.</summary>
    public Vector2 ScreenSize => DrawsToWindow() ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : HeadlessScreenSize;

    /// <summary>The first active, enabled focus owner of the world.</summary>
    public EventSystem? CurrentEventSystem
    {
        get
        {
            // Registration order decides between several active owners.
            for (int i = 0; i < _eventSystems.Count; i++)
                if (_eventSystems[i].isActiveAndEnabled) return _eventSystems[i];
            return null;
        }
    }

    /// <summary>The TrueType font the labels use, once one is loaded; null headless or when raylib's own font stands in.</summary>
    public string? FontPath => _fonts.FontPath;

    /// <summary>Pictures currently uploaded for images and raw images.</summary>
    public int UploadedPictureCount => _painter.UploadedTextureCount;

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas canvas)
    {
        // A negative sequence marks a canvas that has not been registered before. The number
        // survives Unregister, so switching a canvas off and on keeps its place among canvases of
        // equal sorting order.
        if (canvas.Sequence < 0) canvas.Sequence = _canvasSequence++;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(EventSystem es)
    {
        if (!_eventSystems.Contains(es)) _eventSystems.Add(es);
    }

    internal void Unregister(EventSystem es) => _eventSystems.Remove(es);

    internal void Register(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        // Drops the references so that a removed control gets no further drag or click. The
        // pressed object is kept, so its pointer-up handlers still hear the release.
        if (ReferenceEquals(_hover, s)) _hover = null;
        if (ReferenceEquals(_pressSelectable, s)) _pressSelectable = null;
    }

    // ---------------------------------------------------------------- the frame

    public void BeginFrame()
    {
        _time += World.Clock.RealFrameTime;
        JoinRenderer();
        // Hit testing needs this frame's layout, and the pointer goes before navigation so that a
        // press moves the focus before the axes act on it.
        BuildNodes(ScreenSize);
        var es = CurrentEventSystem;
        if (es is null)
        {
            // Without a focus owner neither pointer nor navigation input is processed, so no
            // control may stay highlighted.
            SetHover(null);
            return;
        }
        ProcessPointer(es);
        // While navigation is off the run of moves is reset, so a direction already held when it
        // comes back counts as a new push.
        if (es.sendNavigationEvents) ProcessNavigation(es);
        else es.ConsecutiveMoves = 0;
    }

    // The render system may be added before or after this one; whichever comes second, the canvases get drawn.
    void JoinRenderer()
    {
        // Once found, the render system is kept, so this system adds itself to it a single time.
        if (_renderer is not null) return;
        _renderer = World.GetSystem<RenderSystem>();
        _renderer?.AddCanvasRenderer(this);
    }

    /// <summary>Draws every root canvas, lowest sort order first, into a window of the given size.</summary>
    public void DrawCanvases(int screenWidth, int screenHeight)
    {
        // Before the layout, because a slider moves the anchors the layout reads and a toggle
        // switches the graphic that Visit collects.
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].SyncVisuals();
        BuildNodes(new Vector2(screenWidth, screenHeight));
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();
        // Without a window the controls are still synced, laid out and tinted; only the painting
        // is left out.
        if (!DrawsToWindow()) return;

        _painter.BeginFrame();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.Alpha <= 0f) continue;
            node.Graphic?.Draw(_painter, node.Rect, node.PixelScale, node.Alpha);
            // The outline goes over the control's own graphic but under its children, which come
            // later in the list.
            if (node.Selectable is { } s && s.focusOutlineWidth > 0f && s.isActiveAndEnabled && s.IsFocused) DrawFocus(s, node);
        }
        _painter.EndFrame();
    }

    void DrawFocus(Selectable s, in UiNode node)
    {
        // Widths and radii are in canvas units and are scaled to pixels here. An outline of 2 at
        // scale 1.5 is 3 pixels, so a 100 by 40 rectangle gets one of 106 by 46 around it.
        float width = s.focusOutlineWidth * node.PixelScale;
        float radius = s.TargetGraphic is Image { shape: not ImageShape.Rectangle } image ? image.cornerRadius * node.PixelScale : 0f;
        var r = node.Rect;
        var around = new UiRect(r.X - width, r.Y - width, r.Width + 2f * width, r.Height + 2f * width);
        var color = s.focusOutlineColor;
        color.W *= node.Alpha;
        // Adding the width to the radius keeps the outer corner parallel to the control's own.
        _painter.OutlineRounded(around, radius + width, width, color);
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The topmost object under a point (window pixels) that catches the pointer, if any.</summary>
    public SceneObject? Raycast(Vector2 position)
    {
        // Lays out afresh, so the answer reflects changes made since the frame began.
        BuildNodes(ScreenSize);
        int hit = RaycastIndex(position);
        return hit >= 0 ? _nodes[hit].Obj : null;
    }

    void BuildNodes(Vector2 screen)
    {
        _nodes.Clear();
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas inside another enabled canvas is skipped here and visited as part of that
            // tree, so it is drawn in hierarchy order and its own sortingOrder has no say.
            if (!c.isActiveAndEnabled || RootCanvasOf(c.SceneObject) != c) continue;
            // Insertion sort from the end: with orders 0 and 5 in place, a canvas of order 2 steps
            // past the 5 and lands between them.
            int at = _roots.Count;
            while (at > 0 && Later(_roots[at - 1], c)) at--;
            _roots.Insert(at, c);
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            // Dividing by the scale gives the canvas its size in canvas units, and the map
            // multiplies back to pixels. A 1280 by 720 screen at scale 0.5 is laid out as 2560 by
            // 1440.
            float s = Canvas.ScaleFactorFor(root.referenceResolution, root.matchWidthOrHeight, screen);
            Visit(root.SceneObject, new UiRect(0f, 0f, screen.X / s, screen.Y / s), new UiMap(Vector2.Zero, new Vector2(s, s)), 1f, true, true, isRoot: true);
        }

        static bool Later(Canvas a, Canvas b) => a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.Sequence > b.Sequence);
    }

    /// <summary>
    /// Adds the object and then its subtree, depth first. Rectangle, map, alpha and flags are
    /// passed by value, so what a group or scale changes reaches the descendants but not the
    /// siblings. An inactive object ends the walk for everything below it.
    /// </summary>
    void Visit(SceneObject obj, UiRect local, UiMap map, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        RectTransform? rt = null;
        Graphic? graphic = null;
        Selectable? selectable = null;
        var comps = obj.Components;
        // The first rectangle, enabled graphic and control win, while enabled groups add up: alpha
        // 0.5 on an object inside another 0.5 gives 0.25, and one group saying no is enough. A
        // group affects its own object too.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case Graphic g when g.enabled:
                    graphic ??= g;
                    break;
                case Selectable s:
                    selectable ??= s;
                    break;
                case CanvasGroup group when group.enabled:
                    alpha *= Math.Clamp(group.alpha, 0f, 1f);
                    interactable &= group.interactable;
                    blocks &= group.blocksRaycasts;
                    break;
            }
        }
        // The root already has the whole screen as its rectangle, so neither its RectTransform nor
        // its scale is applied.
        if (!isRoot) Step(obj, rt, ref local, ref map);
        // A group faded out to nothing hides its subtree from the pointer too: nobody clicks what they cannot see.
        _nodes.Add(new UiNode(obj, graphic, selectable, map.Apply(local), map.Scale.Y, alpha, interactable, blocks && alpha > 0f));
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, local, map, alpha, interactable, blocks, isRoot: false);
    }

    /// <summary>
    /// Goes one level down the tree, from the parent's rectangle and map to the object's. Visit and
    /// TryWalk share it, so drawing, hit testing and locating agree.
    /// </summary>
    static void Step(SceneObject obj, RectTransform? rt, ref UiRect local, ref UiMap map)
    {
        UiRect placed;
        Vector2 pivot;
        if (rt is not null) placed = rt.PlaceIn(local, out pivot);
        else
        {
            // An object without a RectTransform takes over its parent's rectangle and scales about
            // its centre.
            placed = local;
            pivot = local.Center;
        }
        var scale = obj.Transform.LocalScale;
        // Scale goes into the map and leaves the local rectangle as it was, so sizes in canvas
        // units do not change when an object is scaled.
        if (scale.X != 1f || scale.Y != 1f) map = map.ScaledAbout(pivot, new Vector2(scale.X, scale.Y));
        local = placed;
    }

    /// <summary>The topmost enabled canvas at or above an object: the canvas that draws it.</summary>
    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? root = null;
        // Climbs all the way without stopping at the first match, so the last canvas found is the
        // topmost.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
        return root;
    }

    /// <summary>No enabled canvas group at or above the object turns interaction off.</summary>
    internal static bool GroupsAllowInteraction(SceneObject obj)
    {
        // Gives for one object the answer Visit works out on its way down, so it can be asked
        // without a layout.
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { enabled: true, interactable: false, IsDestroyed: false }) return false;
        }
        return true;
    }

    /// <summary>The product of the alphas of the enabled canvas groups at and above the object.</summary>
    internal static float GroupAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { enabled: true, IsDestroyed: false } group) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        }
        return alpha;
    }

    /// <summary>
    /// The object's rectangle in window pixels, with the canvas that draws it; false when no
    /// enabled canvas is at or above it. Whether the object is active is not checked.
    /// </summary>
    internal bool TryLocate(SceneObject obj, out UiRect pixels, out Canvas? canvas)
    {
        if (!TryWalk(obj, out var local, out var map, out canvas))
        {
            pixels = default;
            return false;
        }
        pixels = map.Apply(local);
        return true;
    }

    /// <summary>
    /// The same rectangle in canvas units, before any object's scale is applied.
    /// </summary>
    internal bool TryLocalRect(SceneObject obj, out UiRect local) => TryWalk(obj, out local, out _, out _);

    bool TryWalk(SceneObject obj, out UiRect local, out UiMap map, out Canvas? canvas)
    {
        canvas = RootCanvasOf(obj);
        if (canvas is null)
        {
            local = default;
            map = default;
            return false;
        }
        _chain.Clear();
        // Collects the object and its parents up to, but not including, the canvas. The climb must
        // meet the canvas, since RootCanvasOf found it on the same path.
        for (var t = obj.Transform; t.SceneObject != canvas.SceneObject; t = t.Parent!) _chain.Add(t.SceneObject);
        var screen = ScreenSize;
        float s = Canvas.ScaleFactorFor(canvas.referenceResolution, canvas.matchWidthOrHeight, screen);
        local = new UiRect(0f, 0f, screen.X / s, screen.Y / s);
        map = new UiMap(Vector2.Zero, new Vector2(s, s));
        // Runs from the top down, because each rectangle is placed in its parent's.
        for (int i = _chain.Count - 1; i >= 0; i--) Step(_chain[i], _chain[i].GetComponent<RectTransform>(), ref local, ref map);
        _chain.Clear();
        return true;
    }

    internal Vector2 MeasureText(Text label, float maxWidth, out int lines)
    {
        ReadOnlySpan<char> text = label.Chars;
        var face = _fonts.FaceFor(label.fontSize);
        // The font size is passed unscaled, so the result is in canvas units. The colour has no
        // effect on the size. Empty text gives no lines and a height of 0.
        _measure.Build(text, label.Runs, Rgba.White, face, label.fontSize, label.lineSpacing, maxWidth, label.wrap);
        lines = _measure.Lines.Count;
        return new Vector2(_measure.Width, _measure.Height);
    }

    // ---------------------------------------------------------------- pointer

    int RaycastIndex(Vector2 position)
    {
        // Goes backwards so that the object drawn last, on top, wins. Graphics that are not
        // raycast targets let the pointer through to those beneath. A hit in a non-interactable
        // group still counts, so it shields what lies under it.
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.BlocksRaycasts && n.Graphic is { raycastTarget: true } && n.Rect.Contains(position)) return i;
        }
        return -1;
    }

    void ProcessPointer(EventSystem es)
    {
        var input = World.Input;
        var position = input.MousePosition;
        int hit = RaycastIndex(position);
        var hitObject = hit >= 0 ? _nodes[hit].Obj : null;
        // False also for a hit whose groups turn interaction off: such an object is reported as
        // the pointer's target but gets no hover and no press.
        bool live = hit >= 0 && _nodes[hit].Interactable;
        es.PointerTarget = hitObject;
        es.IsPointerOverUI = hit >= 0;
        SetHover(live ? NearestSelectable(hitObject!) : null);

        _pointer.Position = position;
        _pointer.Button = 0;
        _pointer.CurrentObject = hitObject;

        // Press, drag and release are handled in this order, so a button that goes down and up
        // within one frame still makes a full click.
        if (input.GetMouseButtonDown(0)) PointerPressed(es, hit, hitObject, live);
        // Goes on wherever the pointer is while the button is held. It also runs in the frame of
        // the press, where a slider normally sees the same value again and tells nobody.
        if (_pressSelectable is not null && input.GetMouseButton(0) && _pressSelectable.isActiveAndEnabled)
            _pressSelectable.Drag(position, _pressRect);
        if (input.GetMouseButtonUp(0)) PointerReleased(hitObject, live);
    }

    void PointerPressed(EventSystem es, int hit, SceneObject? hitObject, bool live)
    {
        // Clears whatever an earlier press left behind if its release was never seen.
        _pressObject = null;
        ReleaseHeld();
        if (hit < 0)
        {
            // A press on empty screen drops the focus, so the pad player's "nothing focused" keys work again.
            es.SetSelectedGameObject(null);
            return;
        }
        if (!live) return; // a non-interactable group swallows the press
        _pressObject = hitObject;
        _pointer.PressedObject = hitObject;
        // Handlers run before the control is looked up, so one they disable is no longer picked.
        SendPointerDown(hitObject!);
        var selectable = NearestSelectable(hitObject!);
        if (selectable is null)
        {
            // A press on a panel without a control drops the focus just as empty screen does.
            es.SetSelectedGameObject(null);
            return;
        }
        // A control that is not interactable takes the press without getting focus or drags. No
        // click follows either, since ClickTarget returns null when it meets a control first.
        if (!selectable.IsInteractable()) return;
        _pressSelectable = selectable;
        selectable.PointerHeld = true;
        es.SetSelectedGameObject(selectable.SceneObject);
        // Measured on the control and not on the graphic that was hit, which may be a smaller
        // child; the hit rectangle is only the fallback.
        _pressRect = TryLocate(selectable.SceneObject, out var rect, out _) ? rect : _nodes[hit].Rect;
        selectable.PointerDown(_pointer.Position, _pressRect);
    }

    void PointerReleased(SceneObject? hitObject, bool live)
    {
        // The gesture is copied and cleared before any handler runs, so a handler finds no press
        // still held.
        var pressed = _pressObject;
        var selectable = _pressSelectable;
        _pressObject = null;
        ReleaseHeld();
        if (pressed is null) return;
        _pointer.PressedObject = pressed;
        // The release goes to whoever saw the press, wherever the pointer is now: a held touch button must let go.
        if (pressed.ActiveInHierarchy) SendPointerUp(pressed);
        if (!live || hitObject is null) return;
        if (selectable is not null)
        {
            // A click needs press and release on the same control, though not on the same graphic:
            // pressing a button's icon and letting go on its face counts.
            if (ReferenceEquals(NearestSelectable(hitObject), selectable) && selectable.IsInteractable()) selectable.Click();
            return;
        }
        // With no control involved, both ends must lead to the same click handler object, so
        // sliding between two children of one panel still clicks the panel.
        var from = ClickTarget(pressed);
        if (from is not null && ReferenceEquals(from, ClickTarget(hitObject))) SendClick(from);
    }

    void ReleaseHeld()
    {
        if (_pressSelectable is not null) _pressSelectable.PointerHeld = false;
        _pressSelectable = null;
    }

    void SetHover(Selectable? hover)
    {
        // A control that was disabled or destroyed since is forgotten before the comparison.
        if (_hover is not null && (!_hover.isActiveAndEnabled || _hover.IsDestroyed)) _hover = null;
        if (ReferenceEquals(hover, _hover)) return;
        if (_hover is not null) _hover.Hovered = false;
        _hover = hover;
        if (hover is not null) hover.Hovered = true;
    }

    /// <summary>
    /// Climbs from the object to the first active, enabled control. One that is not interactable
    /// still counts, so callers check that themselves.
    /// </summary>
    static Selectable? NearestSelectable(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    // Events climb from the object hit to the first object that takes them; a control stops the climb, so a
    // panel's handler never sees a press aimed at a button on it.
    void SendPointerDown(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            // The rest of this object's components are still served after one takes the event;
            // only the climb to the parent stops.
            bool taken = false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IPointerDownHandler h && c.isActiveAndEnabled)
                {
                    taken = true;
                    try { h.OnPointerDown(_pointer); }
                    catch (Exception e) when (e is not HookException) { World.ReportHookException(c, "OnPointerDown", e); }
                }
                else if (c is Selectable && c.isActiveAndEnabled) taken = true;
            }
            if (taken) return;
        }
    }

    /// <summary>
    /// Starts from the object that was pressed, by the same climbing rule as the press.
    /// </summary>
    void SendPointerUp(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            bool taken = false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IPointerUpHandler h && c.isActiveAndEnabled)
                {
                    taken = true;
                    try { h.OnPointerUp(_pointer); }
                    catch (Exception e) when (e is not HookException) { World.ReportHookException(c, "OnPointerUp", e); }
                }
                else if (c is Selectable && c.isActiveAndEnabled) taken = true;
            }
            if (taken) return;
        }
    }

    /// <summary>
    /// The object whose click handlers should run, or null when a control is met first, because
    /// controls get their click through Selectable.Click. If one object has both, the component
    /// that comes first decides.
    /// </summary>
    static SceneObject? ClickTarget(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is IPointerClickHandler || comps[i] is Selectable) && comps[i].isActiveAndEnabled)
                    return comps[i] is Selectable ? null : o;
        }
        return null;
    }

    /// <summary>
    /// Serves each active click handler on the target itself; the climb was already done by
    /// ClickTarget.
    /// </summary>
    void SendClick(SceneObject target)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IPointerClickHandler h && c.isActiveAndEnabled)
            {
                try { h.OnPointerClick(_pointer); }
                catch (Exception e) when (e is not HookException) { World.ReportHookException(c, "OnPointerClick", e); }
            }
        }
    }

    // ---------------------------------------------------------------- focus

    void ProcessNavigation(EventSystem es)
    {
        var input = World.Input;
        float x = input.GetAxisRaw(es.horizontalAxis);
        float y = input.GetAxisRaw(es.verticalAxis);
        var direction = MoveDirection.None;
        // The stronger axis wins and a tie goes to the vertical: (0.7, 0.6) is Right, (0.7, 0.7)
        // is Up. Positive y means up here, although screen y grows down.
        if (MathF.Abs(x) >= MoveThreshold || MathF.Abs(y) >= MoveThreshold)
            direction = MathF.Abs(x) > MathF.Abs(y) ? (x > 0f ? MoveDirection.Right : MoveDirection.Left) : (y > 0f ? MoveDirection.Up : MoveDirection.Down);

        if (direction == MoveDirection.None) es.ConsecutiveMoves = 0;
        else
        {
            // A new push, a changed direction or the first move after a rest acts at once, without
            // waiting for the repeat.
            bool fresh = input.GetButtonDown(es.horizontalAxis) || input.GetButtonDown(es.verticalAxis)
                || direction != es.LastMove || es.ConsecutiveMoves == 0;
            bool due;
            // The second move waits for repeatDelay, later ones for the repeat rate. With a delay
            // of 0.5 and 10 actions per second, a held direction moves at about 0, 0.5, 0.6 and
            // 0.7 seconds. The 1e-6 absorbs rounding in the summed frame times, and the 0.001
            // floor prevents a division by zero.
            if (fresh) due = true;
            else if (es.ConsecutiveMoves == 1) due = _time >= es.LastMoveTime + es.repeatDelay - 1e-6;
            else due = _time >= es.LastMoveTime + 1.0 / Math.Max(0.001f, es.inputActionsPerSecond) - 1e-6;
            if (due)
            {
                es.ConsecutiveMoves = fresh ? 1 : es.ConsecutiveMoves + 1;
                es.LastMove = direction;
                es.LastMoveTime = _time;
                Move(es, direction);
            }
        }

        // Comes after the move, so if both happen in one frame the newly focused control gets the
        // submit.
        if (input.GetButtonDown(es.submitButton)) Submit(es);
    }

    /// <summary>
    /// Looks only at the focused object's own components and does not climb, unlike the pointer's
    /// search.
    /// </summary>
    static Selectable? FocusedControl(EventSystem es)
    {
        var focused = es.currentSelectedGameObject;
        if (focused is null || !focused.ActiveInHierarchy) return null;
        var comps = focused.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.isActiveAndEnabled) return s;
        return null;
    }

    static void Move(EventSystem es, MoveDirection direction)
    {
        var current = FocusedControl(es);
        if (current is null) return;
        // The control gets the direction first: a slider uses left and right for its value and
        // lets up and down move the focus. A control that is not interactable is passed over here,
        // but the focus can still leave it.
        if (current.IsInteractable() && current.Move(direction)) return;
        var next = current.FindSelectable(direction);
        if (next is not null) es.SetSelectedGameObject(next.SceneObject);
    }

    static void Submit(EventSystem es)
    {
        var current = FocusedControl(es);
        if (current is not null && current.IsInteractable()) current.Submit();
    }

    /// <summary>
    /// The usable, visible control nearest to <paramref name="from"/> on screen in a direction, weighing
    /// closeness and how straight ahead it lies (dot product over squared distance, measured from the edge it
    /// leaves by).
    /// </summary>
    internal Selectable? FindNearest(Selectable from, MoveDirection direction)
    {
        if (direction == MoveDirection.None || !TryLocate(from.SceneObject, out var rect, out _)) return null;
        var d = direction switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        // The middle of the edge the focus leaves by: for a 100 by 40 rectangle at (0, 0), going
        // right starts from (100, 20).
        var origin = rect.Center + d * rect.Size * 0.5f;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (ReferenceEquals(s, from) || s.navigation == NavigationMode.None || !s.IsInteractable() || GroupAlpha(s.SceneObject) <= 0f) continue;
            if (!TryLocate(s.SceneObject, out var other, out _)) continue;
            var v = other.Center - origin;
            float dot = Vector2.Dot(d, v);
            // Skips controls behind or exactly beside the edge. It also keeps a zero distance out
            // of the division below, as the dot product is then 0.
            if (dot <= 0f) continue;
            // Straight ahead at 50 scores 50 / 2500 = 0.02. At 100 it is 0.01, the same as for a
            // control 50 ahead and 50 to the side. On equal scores the control registered first
            // stays.
            float score = dot / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- listeners

    internal static void Invoke(Component owner, List<Action> listeners, string what)
    {
        // Listeners added during the call wait for the next one, and the second bound in the loop
        // keeps the index valid if some are removed.
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            // An exception is reported against the owner and not thrown on from here. The filter
            // lets it pass when it is a HookException or when the owner has no scene object left
            // to report through.
            try { listeners[i](); }
            catch (Exception e) when (e is not HookException && owner.SceneObjectOrNull is not null)
            {
                owner.World.ReportHookException(owner, what, e);
            }
        }
    }

    /// <summary>
    /// Follows the same rules as the overload above. Each listener gets the value passed in, even
    /// if an earlier one has changed the control since.
    /// </summary>
    internal static void Invoke<T>(Component owner, List<Action<T>> listeners, T value, string what)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) when (e is not HookException && owner.SceneObjectOrNull is not null)
            {
                owner.World.ReportHookException(owner, what, e);
            }
        }
    }

    public void Dispose()
    {
        // The painter was built on the fonts, so it goes first.
        _painter.Dispose();
        _fonts.Dispose();
    }
}
