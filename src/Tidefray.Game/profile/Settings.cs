using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Profile;

/// <summary>
/// The settings popup's two switches: music ("Music") and sound effects ("Sound"). A press flips the value, flushes
/// the profile and sets the matching source's volume, so the change is heard at once and kept for later starts.
/// Only 1 means on: any other stored value shows the "off" picture and plays silent, and the next press makes it 1.
/// </summary>
public class Settings : Behaviour
{
    /// <summary>Music switch pictures: index 0 off, 1 on.</summary>
    public Sprite?[] buttonClickSprite = new Sprite?[2];

    /// <summary>Sound switch pictures: index 0 off, 1 on.</summary>
    public Sprite?[] soundClickSprite = new Sprite?[2];

    public Image buttonMusicGame;
    public Image buttonMusicBackground;
    public Text? musicState;
    public Text? soundState;

    public static bool MusicOn => PlayerPrefs.GetInt("Music") == 1;
    public static bool SoundOn => PlayerPrefs.GetInt("Sound") == 1;

    protected override void OnEnable()
    {
        ChangeButtonMusic();
        ChangeButtonBackgroundMusic();
    }

    public void ButtonMusicClicked()
    {
        int value = MusicOn ? 0 : 1;
        PlayerPrefs.SetInt("Music", value);
        PlayerPrefs.Save();
        if (Music.THIS is { musicAudioSource: { } source }) source.Volume = value;
        ChangeButtonMusic();
    }

    public void ButtonBackgroundMusicClicked()
    {
        int value = SoundOn ? 0 : 1;
        PlayerPrefs.SetInt("Sound", value);
        PlayerPrefs.Save();
        if (FXSound.THIS is { fxSound: { } source }) source.Volume = value;
        ChangeButtonBackgroundMusic();
        // The switch's own click, heard only when the sound has just come on.
        FXSound.Play(FXSound.THIS?.buttonOpen);
    }

    public void ChangeButtonMusic() => Show(buttonMusicGame, musicState, buttonClickSprite, MusicOn);

    public void ChangeButtonBackgroundMusic() => Show(buttonMusicBackground, soundState, soundClickSprite, SoundOn);

    private static void Show(Image? image, Text? state, Sprite?[] sprites, bool on)
    {
        if (image != null && sprites.Length > 1) image.Sprite = sprites[on ? 1 : 0];
        if (state != null)
        {
            state.Content = on ? "ON" : "OFF";
            state.Color = on ? Color.Hex("#3fae49") : Color.Hex("#8f99a8");
        }
    }

    /// <summary>Closes the popup.</summary>
    public void Disable()
    {
        FXSound.Play(FXSound.THIS?.buttonClose);
        if (GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Hide();
        else GameObject.SetActive(false);
    }
}
