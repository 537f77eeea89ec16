/*
 * Start loads the stored state inverted and then runs Check once, so that this first flip lands on
 * the stored value, sets the picture and passes the state to the director; later clicks on the
 * button take the same path.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>The director's sound-effect switch as a button (see <see cref="NOnOffMusic"/>); it drives "tSound".</summary>
public sealed class NOnOffSound : Behaviour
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
        if (was) VorCanary.DisableSoundEffects();
        else VorCanary.EnableSoundEffects();
        NOnOff.Store(key, isEnable);
    }
}
