using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Screens;

/// <summary>
/// A paged view: <see cref="m_pages"/> pages of the view's width side by side in <see cref="content"/>. A press
/// that begins over the view and is released 50 canvas units or more from where the pointer was last saved (saved
/// at the press and then once a second while held), or half a page from where it began, turns one page that way;
/// never before the first page or past the last. While held the pages follow the finger; when free they ease
/// to the resting position of the current page. Arrows (buttons or the Left/Right keys) turn pages too, and the
/// page dots show where the player is. Distances are in canvas units, so a page turns alike at any window size.
/// </summary>
public class ScrollRectController : Behaviour
{
    public const float TurnDistance = 50f;

    /// <summary>The view (the visible window onto the pages).</summary>
    public RectTransform m_scrollPanel;
    public RectTransform content;
    public int m_pages = 4;
    public Image[] dots = Array.Empty<Image>();
    public Sprite? dotOn;
    public Sprite? dotOff;
    public Button? previous;
    public Button? next;

    private int m_currentPage = 1;
    private Vector2[] m_currentPagePosition = Array.Empty<Vector2>();
    private float m_dragTime = 1f;
    private float m_lastTime;
    private Vector3 m_savePosition;
    private Vector3 m_startPosition;
    private bool _held;

    /// <summary>The page shown, from 1.</summary>
    public int CurrentPage => m_currentPage;

    private float PageWidth => m_scrollPanel != null ? m_scrollPanel.Rect.Width : 0f;

    protected override void OnEnable()
    {
        m_currentPage = 1;
        m_dragTime = 1f;
        _held = false;
        Layout();
        if (content != null && m_currentPagePosition.Length > 0) content.AnchoredPosition = m_currentPagePosition[0];
        ShowPage();
    }

    private void Layout()
    {
        int pages = Math.Max(1, m_pages);
        float y = content != null ? content.AnchoredPosition.Y : 0f;
        m_currentPagePosition = new Vector2[pages];
        for (int i = 0; i < pages; i++) m_currentPagePosition[i] = new Vector2(-PageWidth * i, y);
    }

    protected override void Update()
    {
        if (content == null || m_scrollPanel == null) return;
        if (m_currentPagePosition.Length != Math.Max(1, m_pages)) Layout();
        float now = Time.UnscaledElapsed;
        var pointer = PointerInCanvasUnits();
        if (Input.GetMouseButtonDown(0))
        {
            _held = OverView();
            if (_held)
            {
                m_savePosition = m_startPosition = pointer;
                m_lastTime = now;
            }
        }
        else if (_held && Input.GetMouseButton(0))
        {
            if (now - m_lastTime >= m_dragTime)
            {
                m_savePosition = pointer;
                m_lastTime = now;
            }
            // The pages follow the finger, with a stiff edge before the first and past the last.
            float dx = pointer.X - m_startPosition.X;
            if ((m_currentPage == 1 && dx > 0f) || (m_currentPage == m_pages && dx < 0f)) dx *= 0.3f;
            content.AnchoredPosition = Rest + new Vector2(dx, 0f);
        }
        else if (_held)
        {
            _held = false;
            Drop(pointer.X);
        }

        if (!_held)
        {
            float t = Mathf.Clamp01(5f * Time.UnscaledDeltaTime);
            content.AnchoredPosition = Vector2.Lerp(content.AnchoredPosition, Rest, t);
        }

        if (Content.Scenes.UiModal.Top is { } top && top.GameObject != GameObject && !Transform.IsChildOf(top.Transform)) return;
        if (Input.GetKeyDown(KeyCode.RightArrow)) Next();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Previous();
    }

    private Vector2 Rest => m_currentPagePosition[Math.Clamp(m_currentPage - 1, 0, m_currentPagePosition.Length - 1)];

    private void Drop(float x)
    {
        float half = MathF.Floor(PageWidth / 2f);
        if (x - m_savePosition.X >= TurnDistance || x - m_startPosition.X >= half) Previous();
        else if (m_savePosition.X - x >= TurnDistance || m_startPosition.X - x >= half) Next();
    }

    public void Next() => Turn(m_currentPage + 1);

    public void Previous() => Turn(m_currentPage - 1);

    private void Turn(int page)
    {
        page = Math.Clamp(page, 1, Math.Max(1, m_pages));
        if (page == m_currentPage) return;
        m_currentPage = page;
        FXSound.Play(FXSound.THIS?.scrollClick);
        ShowPage();
    }

    private void ShowPage()
    {
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i].Sprite = i == m_currentPage - 1 ? dotOn : dotOff;
        if (previous != null) previous.Interactable = m_currentPage > 1;
        if (next != null) next.Interactable = m_currentPage < m_pages;
    }

    private float Scale => m_scrollPanel != null && m_scrollPanel.Rect.Width > 0f ? m_scrollPanel.ScreenRect.Width / m_scrollPanel.Rect.Width : 1f;

    private Vector3 PointerInCanvasUnits()
    {
        var p = Input.MousePosition;
        float s = Math.Max(1e-4f, Scale);
        return new Vector3(p.X / s, p.Y / s, 0f);
    }

    private bool OverView()
    {
        var r = m_scrollPanel.ScreenRect;
        var p = Input.MousePosition;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }
}
