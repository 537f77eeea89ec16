using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The director's music switch as a button: its picture shows on or off, its state is kept under <see cref="key"/>
/// (1 on, 0 off). Switching off stores "tMusic" 0 and silences the music; switching on stores 1 and brings it back.
/// </summary>
public sealed class NOnOffMusic : Behaviour
{
    public string key = "";
    public Sprite? on;
    public Sprite? off;
    public Image? image;
    public bool isEnable = true;

    protected override void Start()
    {
        isEnable = !NOnOff.Stored(key);
        Check();
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Check);
    }

    public void Check()
    {
        bool was = isEnable;
        isEnable = !was;
        if (image != null) image!.Sprite = was ? off : on;
        if (was) VorCanary.DisableMusic();
        else
        {
            VorCanary.EnableMusic();
            VorCanary.Resume();
        }
        NOnOff.Store(key, isEnable);
    }
}
