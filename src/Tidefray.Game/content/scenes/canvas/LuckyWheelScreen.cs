using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Opens and closes the lucky wheel's screen (Canvas child 9). While it shows, the objects in
/// <see cref="hiddenWhileOpen"/> (the touch-to-play control, which also answers Enter and Space) are put away and
/// come back as they were when it closes; Esc closes it.
/// </summary>
public sealed class LuckyWheelScreen : Behaviour
{
    public GameObject[] hiddenWhileOpen = Array.Empty<GameObject>();
    private bool[] _wasActive = Array.Empty<bool>();
    private bool _closeAsked;

    public static LuckyWheelScreen? Find()
    {
        var canvas = GameObject.Find("Canvas");
        return canvas != null && canvas.Transform.ChildCount > 9 ? canvas.Transform.GetChild(9).GameObject.GetComponent<LuckyWheelScreen>() : null;
    }

    public void Open()
    {
        if (GameObject.ActiveSelf) return;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        var popup = GetComponent<UiPopup>();
        if (popup != null) popup.Show();
        else GameObject.SetActive(true);
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        FXSound.Play(FXSound.THIS?.buttonClose);
        var popup = GetComponent<UiPopup>();
        if (popup != null) popup.Hide();
        else GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _closeAsked = false;
        _wasActive = new bool[hiddenWhileOpen.Length];
        for (int i = 0; i < hiddenWhileOpen.Length; i++)
        {
            var go = hiddenWhileOpen[i];
            if (go == null) continue;
            _wasActive[i] = go.ActiveSelf;
            go.SetActive(false);
        }
        Application.BackRequested += OnBack;
    }

    protected override void OnDisable()
    {
        Application.BackRequested -= OnBack;
        for (int i = 0; i < hiddenWhileOpen.Length && i < _wasActive.Length; i++)
            if (_wasActive[i] && hiddenWhileOpen[i] != null) hiddenWhileOpen[i].SetActive(true);
        // The start screen's coin balance (NGameData) follows the stored coins by itself.
    }

    private void OnBack() => _closeAsked = true;

    protected override void Update()
    {
        if (!_closeAsked) return;
        _closeAsked = false;
        Close();
    }
}
