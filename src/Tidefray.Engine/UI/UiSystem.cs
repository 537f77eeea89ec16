using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// The UI's part of the frame. Before the game's Update (EarlyUpdate): canvases are sized and placed, layouts run,
/// then the pointer and keyboard are routed. After LateUpdate: scroll views glide and controls update their looks.
/// After the world is drawn: every root canvas is drawn in sort order, each in hierarchy order.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    internal enum EntryKind : byte { Graphic, PushClip, PopClip }

    internal struct Entry
    {
        public EntryKind Kind;
        public Graphic? Graphic;
        public Matrix3x2 ToScreen;
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip;
    }

    /// <summary>What one canvas shows this frame, in draw order.</summary>
    internal sealed class CanvasPass
    {
        public readonly List<Entry> Entries = new();
        public readonly List<Selectable> Selectables = new();

        // Per selectable: whether some of it shows inside the clip it sits in (Tab skips those scrolled away).
        public readonly List<bool> SelectableVisible = new();
    }

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly Dictionary<Canvas, CanvasPass> _passes = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<ScrollRect> _scrollRects = new();
    private readonly List<Component> _layout = new();
    private readonly UiPainter _painter = new();
    private readonly Comparison<Canvas> _canvasOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    // pointer
    private Selectable? _hover;
    private Selectable? _press;
    private IUiDragTarget? _dragTarget;
    private bool _dragging;
    private bool _pressing;
    private Vector2 _pressPoint, _lastPointer;

    // keyboard
    private Selectable? _focused;
    private bool _showFocus;
    private float _caretClock;

    public int Order => 1000;

    public bool PointerOverUI { get; private set; }

    /// <summary>The graphic under the pointer as of this frame's input.</summary>
    public Graphic? PointerGraphic { get; private set; }

    public Selectable? Focused => _focused is { IsActiveAndEnabled: true } f ? f : null;

    internal IReadOnlyList<Canvas> SortedCanvases => _sorted;

    internal CanvasPass PassOf(Canvas c)
    {
        EnsurePasses();
        return _passes.TryGetValue(c, out var p) ? p : new CanvasPass();
    }

    // ---- registration ----

    public void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        if (!_passes.ContainsKey(c)) _passes[c] = new CanvasPass();
    }

    public void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _passes.Remove(c);
        _sorted.Remove(c);
    }

    public void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }

    public void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(_hover, s)) _hover = null;
        if (ReferenceEquals(_press, s)) _press = null;
        if (ReferenceEquals(_dragTarget, s)) { _dragTarget = null; _dragging = false; }
        if (ReferenceEquals(_focused, s)) SetFocus(null, false);
    }

    public void AddScrollRect(ScrollRect s) { if (!_scrollRects.Contains(s)) _scrollRects.Add(s); }

    public void RemoveScrollRect(ScrollRect s)
    {
        _scrollRects.Remove(s);
        if (ReferenceEquals(_dragTarget, s)) { _dragTarget = null; _dragging = false; }
    }

    // ---- preparing a frame: canvases, layout, the draw lists ----

    // Whether the draw lists describe the UI as it stands: a frame nobody draws lays the canvases out but leaves the
    // lists until something reads them (the next frame's pointer routing rebuilds them first anyway).
    private bool _passesStale;

    /// <summary>Sizes and places the canvases, runs layouts and rebuilds what each canvas shows.</summary>
    internal void Prepare() => Prepare(walk: true);

    /// <summary>Builds the draw lists again if the last preparation left them out.</summary>
    private void EnsurePasses()
    {
        if (_passesStale) Prepare(walk: true);
    }

    private void Prepare(bool walk)
    {
        int width = Screen.Width, height = Screen.Height;
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || c.Transform is not RectTransform) continue;
            if (c.IsRootCanvas) _sorted.Add(c);
        }
        // Canvases inside others that sort on their own, once their root is placed.
        int roots = _sorted.Count;
        foreach (var c in _canvases)
            if (c.OverrideSorting && c.IsActiveAndEnabled && c.Transform is RectTransform && !c.IsRootCanvas) _sorted.Add(c);

        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            try { s.Refresh(); }
            catch (Exception e) { World.Current.ReportException(e, $"refreshing {s.GetType().Name} \"{s.Name}\""); }
        }

        for (int i = 0; i < roots; i++) _sorted[i].UpdateRoot(width, height);
        // The layouts run again only when something they read may have changed since their last pass (the canvas
        // sizes just set included); a pass that changed something runs once more, until one changes nothing, as
        // running every frame would. Canvases are separate trees, so sizing all before laying any out is the same.
        var world = World.Current;
        if (AlwaysLayout || world.LayoutEpoch != _laidOutEpoch || !SameRoots(roots) || !ReferenceEquals(Font.Default, _laidOutFont)
            || !ReferenceEquals(GameHost.Current?.Renderer, _laidOutRenderer))
        {
            int start = world.LayoutEpoch;
            for (int i = 0; i < roots; i++) RunLayout(_sorted[i].Transform);
            _laidOutEpoch = start;
            _laidOutRoots.Clear();
            for (int i = 0; i < roots; i++) _laidOutRoots.Add(_sorted[i]);
            _laidOutFont = Font.Default;
            _laidOutRenderer = GameHost.Current?.Renderer;
            LayoutPasses++;
        }
        for (int i = roots; i < _sorted.Count; i++)
        {
            var nested = _sorted[i];
            if (UiSpace.RootCanvasOf(nested.Transform) is { } root) nested.WorldToScreen = root.WorldToScreen;
        }
        _sorted.Sort(_canvasOrder);

        _passesStale = !walk;
        if (!walk) return;
        foreach (var canvas in _sorted)
        {
            var pass = _passes[canvas];
            pass.Entries.Clear();
            pass.Selectables.Clear();
            pass.SelectableVisible.Clear();
            Walk(canvas.Transform, canvas.WorldToScreen, 1f, true, false, default, pass, canvas);
        }
    }

    // What the last layout pass saw.
    private int _laidOutEpoch = -1;
    private readonly List<Canvas> _laidOutRoots = new();
    private Font? _laidOutFont;
    private IRenderer? _laidOutRenderer;

    /// <summary>Lay out in every preparation, as if nothing were remembered (tests compare the two).</summary>
    internal static bool AlwaysLayout;

    /// <summary>Layout passes run so far (tests).</summary>
    internal int LayoutPasses { get; private set; }

    private bool SameRoots(int roots)
    {
        if (_laidOutRoots.Count != roots) return false;
        for (int i = 0; i < roots; i++)
            if (!ReferenceEquals(_laidOutRoots[i], _sorted[i])) return false;
        return true;
    }

    private void RunLayout(Transform root)
    {
        _layout.Clear();
        CollectLayout(root);
        foreach (var c in _layout)
        {
            try
            {
                if (c is ContentSizeFitter f) f.Fit();
                else if (c is LayoutGroup g) g.Arrange();
            }
            catch (Exception e) { World.Current.ReportException(e, $"laying out \"{c.Name}\""); }
        }
    }

    private void CollectLayout(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        // A fitter sizes its object before the group on it places the children.
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ContentSizeFitter { IsActiveAndEnabled: true } f) _layout.Add(f);
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup { IsActiveAndEnabled: true } g) _layout.Add(g);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectLayout(children[i]);
    }

    private static void Walk(Transform t, in Matrix3x2 worldToScreen, float alpha, bool blocks, bool hasClip, Rect clip, CanvasPass pass, Canvas owner)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        // A canvas below that sorts on its own is drawn by itself, not as a part of this one.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas { IsActiveAndEnabled: true, OverrideSorting: true } inner && !ReferenceEquals(inner, owner)) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }
        var m = UiPainter.To2D(t.LocalToWorldMatrix) * worldToScreen;
        bool clipHere = false;
        if (t is RectTransform rt)
        {
            clipHere = rt.ClipOwner is { IsActiveAndEnabled: true, ClipContent: true };
            if (!clipHere)
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is RectMask2D { IsActiveAndEnabled: true }) { clipHere = true; break; }
            if (clipHere)
            {
                var r = UiPainter.ScreenBounds(m, rt.Rect);
                clip = hasClip ? UiPainter.Intersect(clip, r) : r;
                hasClip = true;
                pass.Entries.Add(new Entry { Kind = EntryKind.PushClip, HasClip = true, Clip = clip });
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic { IsActiveAndEnabled: true } gr && t is RectTransform)
                pass.Entries.Add(new Entry { Kind = EntryKind.Graphic, Graphic = gr, ToScreen = m, Alpha = alpha, Blocks = blocks, HasClip = hasClip, Clip = clip });
            else if (c is Selectable { IsActiveAndEnabled: true } s)
            {
                pass.Selectables.Add(s);
                bool visible = true;
                if (hasClip && t is RectTransform srt)
                {
                    var b = UiPainter.ScreenBounds(m, srt.Rect);
                    visible = b.XMax > clip.XMin && b.XMin < clip.XMax && b.YMax > clip.YMin && b.YMin < clip.YMax;
                }
                pass.SelectableVisible.Add(visible);
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], worldToScreen, alpha, blocks, hasClip, clip, pass, owner);
        if (clipHere) pass.Entries.Add(new Entry { Kind = EntryKind.PopClip });
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom-left).</summary>
    internal Graphic? Raycast(Vector2 screenPoint)
    {
        EnsurePasses();
        var p = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var entries = _passes[_sorted[ci]].Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Kind != EntryKind.Graphic || !e.Blocks) continue;
                var g = e.Graphic!;
                if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (e.HasClip && !UiSpace.Inside(e.Clip, p)) continue;
                if (!Matrix3x2.Invert(e.ToScreen, out var inverse)) continue;
                var local = UiPainter.Apply(inverse, p);
                if (UiSpace.Inside(g.RectTransform.Rect, local) && g.HitsLocalPoint(local)) return g;
            }
        }
        return null;
    }

    private static T? FindUp<T>(Graphic from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i].IsActiveAndEnabled) return found;
        }
        return null;
    }

    private static IUiDragTarget? FindDragTarget(Graphic from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiDragTarget d && comps[i].IsActiveAndEnabled && d.CanDrag) return d;
        }
        return null;
    }

    // ---- frame phases ----

    public void EarlyUpdate()
    {
        Prepare();
        RoutePointer();
        RouteKeys();
    }

    private void RoutePointer()
    {
        var pointer = (Vector2)Input.MousePosition;
        var hit = Raycast(pointer);
        PointerGraphic = hit;
        PointerOverUI = hit is not null;
        var over = hit is null ? null : FindUp<Selectable>(hit);

        bool down = Input.GetMouseButtonDown(0);
        bool held = Input.GetMouseButton(0);
        bool up = Input.GetMouseButtonUp(0);

        if (down)
        {
            // A touch that begins on the UI is the UI's: the game does not see it.
            if (hit is not null && Input.RawTouch(out var touch) && touch.Phase == TouchPhase.Began) Input.ConsumeCurrentTouch();
            _pressing = true;
            _pressPoint = pointer;
            _dragging = false;
            _press = over is not null && over.IsInteractable() ? over : null;
            _dragTarget = hit is null ? null : FindDragTarget(hit);
            // Pressing a text field gives it the keyboard; pressing anything else drops the keyboard focus, so
            // Enter never repeats a click made with the mouse.
            SetFocus(_press as InputField, showOutline: false);
            if (_press is not null)
            {
                // No lambda here: a captured pointer would cost an allocation every frame.
                try { _press.OnPointerDown(pointer); }
                catch (Exception e) { Report(e, "OnPointerDown", _press); }
            }
            if (_dragTarget is { DragsOnPress: true })
            {
                _dragging = true;
                _dragTarget.BeginDrag(pointer);
            }
        }
        else if (held && _pressing)
        {
            if (_dragTarget is not null && !_dragging && _dragTarget.CanDrag && (pointer - _pressPoint).Magnitude >= EventSystem.DragThreshold)
            {
                _dragging = true;
                _dragTarget.BeginDrag(_pressPoint);
                // Dragging a scroll view is not a click on the button the drag began on.
                if (!ReferenceEquals(_dragTarget, _press)) _press = null;
            }
            if (_dragging && _dragTarget is not null && pointer != _lastPointer) _dragTarget.Drag(pointer, pointer - _lastPointer);
        }

        if (up || (!held && _pressing))
        {
            if (_dragging && _dragTarget is not null) _dragTarget.EndDrag(pointer);
            var pressed = _press;
            _press = null;
            _dragTarget = null;
            _dragging = false;
            _pressing = false;
            if (pressed is not null && ReferenceEquals(over, pressed) && pressed.IsActiveAndEnabled)
                Guard(pressed, s => s.OnPointerClick(), "a click");
        }

        // Looks: hover goes to the control under the pointer (only the pressed one while a press lasts).
        var hover = _pressing ? (ReferenceEquals(over, _press) ? _press : null) : over;
        if (!ReferenceEquals(hover, _hover))
        {
            if (_hover is not null) _hover.Hovered = false;
            _hover = hover;
        }
        if (_hover is not null) _hover.Hovered = true;
        foreach (var s in _selectables) s.Pressed = _pressing && ReferenceEquals(s, _press);

        var wheel = Input.MouseScrollDelta;
        if (hit is not null && (wheel.X != 0f || wheel.Y != 0f))
            FindUp<ScrollRect>(hit)?.OnScroll(wheel);

        _lastPointer = pointer;
    }

    private void RouteKeys()
    {
        if (_focused is not null && (!_focused.IsActiveAndEnabled || !_focused.IsInteractable())) SetFocus(null, false);

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            MoveFocus(back ? -1 : 1);
            return;
        }

        if (_focused is InputField { IsFocused: true } field)
        {
            bool ended = false;
            try { ended = field.HandleTyping(); }
            catch (Exception e) { World.Current.ReportException(e, $"typing into \"{field.Name}\""); }
            if (ended) SetFocus(null, false);
            return;
        }

        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && _focused is not null && _focused.IsInteractable())
            Guard(_focused, s => s.SubmitKey(), "Enter");
    }

    private void MoveFocus(int step)
    {
        // The topmost canvas with anything focusable that shows.
        EnsurePasses();
        CanvasPass? candidates = null;
        for (int ci = _sorted.Count - 1; ci >= 0 && candidates is null; ci--)
        {
            var pass = _passes[_sorted[ci]];
            for (int i = 0; i < pass.Selectables.Count; i++)
                if (CanFocus(pass, i)) { candidates = pass; break; }
        }
        if (candidates is null) return;
        int count = candidates.Selectables.Count;
        int at = _focused is null ? -1 : candidates.Selectables.IndexOf(_focused);
        for (int k = 1; k <= count; k++)
        {
            int i = at < 0 ? (step > 0 ? k - 1 : count - k) : ((at + step * k) % count + count) % count;
            var s = candidates.Selectables[i];
            if (CanFocus(candidates, i))
            {
                SetFocus(s, showOutline: true);
                return;
            }
        }
    }

    private static bool CanFocus(CanvasPass pass, int i)
    {
        var s = pass.Selectables[i];
        return pass.SelectableVisible[i] && s.Focusable && s.IsInteractable();
    }

    /// <summary>Moves the keyboard focus (null clears it).</summary>
    internal void SetFocus(Selectable? next, bool showOutline)
    {
        if (next is not null && !next.IsActiveAndEnabled) next = null;
        _showFocus = next is not null && showOutline;
        if (ReferenceEquals(next, _focused)) return;
        var old = _focused;
        _focused = next;
        _caretClock = 0f;
        if (old is not null) Guard(old, s => s.OnFocusChanged(false), "losing focus");
        if (next is not null) Guard(next, s => s.OnFocusChanged(true), "taking focus");
    }

    private static void Report(Exception e, string what, Selectable s) =>
        World.Current.ReportException(e, $"{what} of {s.GetType().Name} \"{s.Name}\"");

    private static void Guard(Selectable s, Action<Selectable> call, string what)
    {
        try { call(s); }
        catch (Exception e) { World.Current.ReportException(e, $"{what} of {s.GetType().Name} \"{s.Name}\""); }
    }

    public void LateFrame(float dt, float unscaledDt)
    {
        _caretClock += unscaledDt;
        for (int i = 0; i < _scrollRects.Count; i++)
        {
            var s = _scrollRects[i];
            try { s.Step(unscaledDt); }
            catch (Exception e) { World.Current.ReportException(e, $"scrolling \"{s.Name}\""); }
        }
        var focused = Focused;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            s.UpdateLook(ReferenceEquals(s, focused) && _showFocus, unscaledDt);
        }
    }

    /// <summary>
    /// A frame nobody draws still sizes the canvases and lays them out (what game code reads between frames stays as
    /// in a drawn frame); the draw lists are left for the next frame's pointer routing, which builds them first.
    /// </summary>
    public void PrepareUndrawn() => Prepare(walk: false);

    public void Render(RenderContext context)
    {
        Prepare();
        var renderer = context.Renderer;
        _painter.Renderer = renderer;
        var focused = Focused;
        bool underCover = false;
        foreach (var canvas in _sorted)
        {
            if (context.CoverOnlyFrom is { } from && canvas.SortingOrder < from)
            {
                if (!context.DrawsUnderCover) continue;
                // Under the cover: drawn inside an empty clip (the canvases come in order, these first).
                if (!underCover) renderer.PushClip(default);
                underCover = true;
            }
            else if (underCover)
            {
                renderer.PopClip();
                underCover = false;
            }
            var pass = _passes[canvas];
            int depth = 0;
            foreach (var e in pass.Entries)
            {
                switch (e.Kind)
                {
                    case EntryKind.PushClip:
                        renderer.PushClip(e.Clip);
                        depth++;
                        break;
                    case EntryKind.PopClip:
                        if (depth > 0) { renderer.PopClip(); depth--; }
                        break;
                    default:
                        try { e.Graphic!.Draw(_painter, e.ToScreen, e.Alpha); }
                        catch (Exception ex) { World.Current.ReportException(ex, $"drawing {e.Graphic!.GetType().Name} \"{e.Graphic.Name}\""); }
                        break;
                }
            }
            while (depth-- > 0) renderer.PopClip();
            if (focused is not null && pass.Selectables.Contains(focused)) DrawFocus(focused);
        }
        if (underCover) renderer.PopClip();
        if (renderer is PrewarmPass) HintHidden();
    }

    /// <summary>
    /// In a new scene's picture hints: the pictures of the screens hidden now (popups, panels, the screens of the end
    /// of a run) are hinted too, at the size they are built at, so that their first show (a popup growing in) finds
    /// baked textures instead of baking in its frames.
    /// </summary>
    private void HintHidden()
    {
        foreach (var canvas in _sorted)
            if (canvas.IsRootCanvas) HintHiddenBelow(canvas.Transform, canvas.WorldToScreen, hidden: false);
    }

    private void HintHiddenBelow(Transform t, in Matrix3x2 worldToScreen, bool hidden)
    {
        var go = t.GameObject;
        hidden |= !go.ActiveSelf;
        if (hidden && t is RectTransform rt)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Image { Sprite.Picture: not null } image) continue;
                var m = UiPainter.To2D(t.LocalToWorldMatrix) * worldToScreen;
                var bounds = UiPainter.ScreenBounds(m, rt.Rect);
                if (bounds.Width < 2f || bounds.Height < 2f) continue; // shrunk away (a popup after its hide)
                try { image.Draw(_painter, m, 1f); }
                catch (Exception e) { World.Current.ReportException(e, $"hinting {image.GetType().Name} \"{image.Name}\""); }
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) HintHiddenBelow(children[i], worldToScreen, hidden);
    }

    private void DrawFocus(Selectable focused)
    {
        if (focused is InputField { IsFocused: true } field)
        {
            // Blinking caret after the text (on for about half a second, off as long).
            if (field.TextComponent is { HasDrawn: true } text && (_caretClock % 1.06f) < 0.53f)
                _painter.ScreenQuad(new Rect(text.LastEndScreen.X + 1f, text.LastEndScreen.Y, MathF.Max(2f, text.LastLineHeightPx * 0.08f), text.LastLineHeightPx), text.Color);
        }
        if (!_showFocus) return;
        var bounds = UiPainter.ScreenBounds(UiSpace.LocalToRendererPixels(focused.RectTransform), focused.RectTransform.Rect);
        _painter.ScreenFrame(bounds, EventSystem.FocusOutlineWidth, EventSystem.FocusOutlineColor);
    }

    public void SceneUnloading()
    {
        _hover = null;
        _press = null;
        _dragTarget = null;
        _dragging = false;
        _pressing = false;
        SetFocus(null, false);
    }
}
