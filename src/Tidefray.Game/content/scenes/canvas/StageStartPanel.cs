using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The stage-start panel's life: each time it is shown its banners are shown again (they hide themselves when
/// their "Out" animation is done), and once both have hidden the panel hides too, ready for the next stage.
/// </summary>
public sealed class StageStartPanel : Behaviour
{
    protected override void OnEnable()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
    }

    protected override void Update()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
    }
}
