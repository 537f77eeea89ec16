using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// A row of tabs (one chosen at a time) and, optionally, the page each one shows. The chosen tab is drawn in its
/// colour and raised; the others are dark and sit lower. <see cref="OnChanged"/> tells the new index.
/// </summary>
public sealed class UiTabs : Behaviour
{
    public readonly List<Button> tabs = new();
    public readonly List<GameObject?> pages = new();
    public Sprite? chosenLook;
    public Sprite? otherLook;
    public float raise = 6f;

    private readonly List<Vector2> _rest = new();
    private int _index = -1;

    public UiEvent<int> OnChanged { get; } = new();

    public int Index => _index;

    /// <summary>Adds a tab (already placed) and the page it shows (or null).</summary>
    public void Add(Button tab, GameObject? page)
    {
        int i = tabs.Count;
        tabs.Add(tab);
        pages.Add(page);
        _rest.Add(tab.RectTransform.AnchoredPosition);
        tab.OnClick.AddListener(() => Select(i));
        Apply();
    }

    /// <summary>Chooses tab <paramref name="index"/>: its look, its page, and the event when it changed.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= tabs.Count) return;
        bool changed = index != _index;
        _index = index;
        Apply();
        if (changed) OnChanged.Invoke(index);
    }

    private void Apply()
    {
        if (_index < 0 && tabs.Count > 0) _index = 0;
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i];
            if (tab == null) continue;
            bool chosen = i == _index;
            if (tab.GetComponent<Image>() is { } image)
            {
                var look = chosen ? chosenLook : otherLook;
                if (look is not null) image.Sprite = look;
            }
            if (tab.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
                text.Color = chosen ? Color.White : Color.Hex("#a9c3d9");
            tab.RectTransform.AnchoredPosition = _rest[i] + new Vector2(0f, chosen ? raise : 0f);
            if (pages[i] is { } page && page != null) page.SetActive(chosen);
        }
    }
}
