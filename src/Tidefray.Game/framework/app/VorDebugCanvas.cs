using System.Collections.Concurrent;
using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The debug overlay, anchored at the bottom right above everything (doors and adverts included): the frame rate
/// ("58.97 FPS / 60", averaged over half a second of real time so it reads right while the game is paused; red
/// below 10, yellow below 30, green otherwise) and the last 30 lines of the engine log, newest first. It shows as a
/// 620×200 panel or folds to a 40×40 "D" tab; F3 or a click on the tab toggles it, and only the tab takes touches.
/// Log lines may be written on any thread: they arrive through a queue and are shown on the main thread.
/// </summary>
public sealed class VorDebugCanvas : Behaviour
{
    public const int SortingOrder = 30000;
    public const float OpenWidth = 620f, OpenHeight = 200f, TabSize = 40f, Margin = 8f;

    public Text? textField;
    public Text? fpsTextField;
    public Image? backer;
    /// <summary>The "D" tab: the one part that takes the pointer (not a focusable control, so Tab keeps working for the game).</summary>
    public Image? tab;
    public int maxSize = 30;
    public bool isHidden = true;
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;

    private List<string>? _TextList;
    private readonly ConcurrentQueue<string> _incoming = new();
    private Action<string>? _listener;
    private float _lastRealTime = -1f;
    private bool _tabPressed;

    public List<string> TextList => _TextList ??= new List<string>();

    protected override void Awake()
    {
        // The lines written before the overlay existed (start-up, the first scene) show too.
        if (GameHost.Current is { } host)
        {
            var earlier = host.LogLines;
            for (int i = Math.Max(0, earlier.Count - maxSize); i < earlier.Count; i++) AddQuietly(earlier[i]);
        }
        _listener = line =>
        {
            if (IsDestroyed) { Log.Line -= _listener; return; }
            _incoming.Enqueue(line);
        };
        Log.Line += _listener;
        if (isHidden) HideCanvas(); else ShowCanvas();
    }

    protected override void Start() => timeleft = updateInterval;

    protected override void OnDestroy()
    {
        if (_listener is not null) Log.Line -= _listener;
    }

    protected override void Update()
    {
        bool added = false;
        while (_incoming.TryDequeue(out var line))
        {
            AddQuietly(line);
            added = true;
        }
        if (added && !isHidden) Display();

        if (Input.GetKeyDown(KeyCode.F3)) ToggleCanvas();
        FollowTabClicks();
        if (!isHidden) Resize(OpenWidth, OpenHeight); // follows a resized window

        float now = Time.RealtimeSinceStartup;
        float real = _lastRealTime < 0f ? Time.UnscaledDeltaTime : now - _lastRealTime;
        _lastRealTime = now;
        CountFrame(real);
    }

    /// <summary>A press and release over the tab is a click (the tab is a raycast target, so the UI below never sees it).</summary>
    private void FollowTabClicks()
    {
        if (tab == null) return;
        var pointer = Input.MousePosition;
        bool over = tab!.RectTransform.ScreenRect.Contains(new Vector2(pointer.X, pointer.Y));
        if (Input.GetMouseButtonDown(0)) _tabPressed = over;
        if (Input.GetMouseButtonUp(0))
        {
            if (_tabPressed && over) ToggleCanvas();
            _tabPressed = false;
        }
    }

    /// <summary>One frame of the frame-rate readout, from its real length in seconds.</summary>
    public void CountFrame(float realSeconds)
    {
        if (!(realSeconds > 0f)) return;
        timeleft -= realSeconds;
        accum += 1f / realSeconds;
        frames++;
        if (timeleft > 0f) return;
        float average = accum / frames;
        if (fpsTextField != null)
        {
            fpsTextField!.Content = FpsText(average, Application.TargetFrameRate);
            fpsTextField.Color = FpsColor(average);
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    public static string FpsText(float fps, int target) =>
        string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps) + " / " + target.ToString(CultureInfo.InvariantCulture);

    public static Color FpsColor(float fps) => fps < 10f ? Color.Red : fps < 30f ? Color.Yellow : Color.Green;

    /// <summary>Adds a line (dropping the oldest past <see cref="maxSize"/>) and redisplays when shown.</summary>
    public void Add(string value)
    {
        AddQuietly(value);
        if (!isHidden) Display();
    }

    private void AddQuietly(string value)
    {
        var list = TextList;
        list.Add(value ?? "Null");
        while (list.Count > maxSize) list.RemoveAt(0);
    }

    /// <summary>The lines, newest first.</summary>
    public string Joined
    {
        get
        {
            var list = TextList;
            var lines = new string[list.Count];
            for (int i = 0; i < list.Count; i++) lines[i] = list[list.Count - 1 - i];
            return string.Join("\n", lines);
        }
    }

    private void Display()
    {
        if (textField != null) textField!.Content = Joined;
    }

    public void HideCanvas()
    {
        isHidden = true;
        if (textField != null)
        {
            textField!.Content = "";
            textField.GameObject.SetActive(false);
        }
        Resize(TabSize, TabSize);
    }

    public void ShowCanvas()
    {
        isHidden = false;
        if (textField != null) textField!.GameObject.SetActive(true);
        Display();
        Resize(OpenWidth, OpenHeight);
    }

    public void ToggleCanvas()
    {
        if (isHidden) ShowCanvas();
        else HideCanvas();
    }

    private void Resize(float w, float h)
    {
        if (backer == null) return;
        var rt = backer!.RectTransform;
        // A window narrower than the panel gets a panel as wide as the window (the log is clipped, never off-screen).
        if (GetComponent<Canvas>() is { } canvas) w = MathF.Max(TabSize, MathF.Min(w, canvas.Size.X - 2f * Margin));
        var size = new Vector2(w, h);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(-Margin, Margin);
    }

    // ---- the overlay built in code ----

    /// <summary>The overlay: a canvas over everything with the panel, its log, the frame rate and the tab.</summary>
    public static GameObject Build()
    {
        var world = World.Current;
        GameObject root;
        using (world.BeginBuild())
        {
            root = new GameObject(VorDebug.OverlayName, ui: true);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            root.AddComponent<GraphicRaycaster>();
            var overlay = root.AddComponent<VorDebugCanvas>();

            var backerGo = Corner("Backer", root.Transform, new Vector2(TabSize, TabSize), new Vector2(-Margin, Margin));
            var backer = backerGo.AddComponent<Image>();
            backer.Color = new Color(0.04f, 0.07f, 0.11f, 0.82f);
            backer.RaycastTarget = false;
            backerGo.AddComponent<RectMask2D>();
            overlay.backer = backer;

            var logGo = new GameObject("Log", backerGo.Transform, ui: true);
            var logRt = logGo.RectTransform!;
            logRt.AnchorMin = Vector2.Zero;
            logRt.AnchorMax = Vector2.One;
            logRt.Pivot = new Vector2(0f, 1f);
            logRt.OffsetMin = new Vector2(10f, TabSize + 4f);
            logRt.OffsetMax = new Vector2(-10f, -8f);
            var log = logGo.AddComponent<Text>();
            log.Font = Font.Default;
            log.FontSize = 15f;
            log.LineSpacing = 1.05f;
            log.Color = new Color(0.9f, 0.94f, 0.97f, 1f);
            log.Alignment = TextAnchor.UpperLeft;
            log.Wrap = false;
            log.RaycastTarget = false;
            overlay.textField = log;

            var fpsGo = Corner("FPS", root.Transform, new Vector2(220f, TabSize), new Vector2(-Margin - TabSize - 8f, Margin));
            var fps = fpsGo.AddComponent<Text>();
            fps.Font = Font.Default;
            fps.FontSize = 20f;
            fps.Content = FpsText(0f, Application.TargetFrameRate);
            fps.Color = FpsColor(0f);
            fps.Alignment = TextAnchor.MiddleRight;
            fps.Wrap = false;
            fps.Shadow = true;
            fps.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
            fps.ShadowOffset = new Vector2(1.5f, -1.5f);
            fps.RaycastTarget = false;
            overlay.fpsTextField = fps;

            var tabGo = Corner("Tab", root.Transform, new Vector2(TabSize, TabSize), new Vector2(-Margin, Margin));
            var tabImage = tabGo.AddComponent<Image>();
            tabImage.Color = new Color(0.16f, 0.42f, 0.62f, 0.95f);
            tabImage.RaycastTarget = true;
            overlay.tab = tabImage;
            var letterGo = new GameObject("D", tabGo.Transform, ui: true);
            var lrt = letterGo.RectTransform!;
            lrt.AnchorMin = Vector2.Zero;
            lrt.AnchorMax = Vector2.One;
            lrt.OffsetMin = Vector2.Zero;
            lrt.OffsetMax = Vector2.Zero;
            var letter = letterGo.AddComponent<Text>();
            letter.Font = Font.Default;
            letter.FontSize = 24f;
            letter.Content = "D";
            letter.Color = Color.White;
            letter.Alignment = TextAnchor.MiddleCenter;
            letter.RaycastTarget = false;
        }
        return root;
    }

    private static GameObject Corner(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent, ui: true);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(1f, 0f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }
}
