using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Scenery;

/// <summary>Hides its object <see cref="timeDisable"/> seconds of game time after each activation (a pooled effect goes back to its pool).</summary>
public class AutoDisableObject : Behaviour
{
    public float timeDisable = 1f;

    protected override void OnEnable() => StartCoroutine(DisableLater());

    private IEnumerator DisableLater()
    {
        yield return new WaitForSeconds(timeDisable);
        GameObject.SetActive(false);
    }
}
