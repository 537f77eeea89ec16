using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Player;

/// <summary>The flame thrower's shot: a short cone of flame particles that burns for half a second, then goes back to its pool.</summary>
public class FireGun : Behaviour
{
    private static readonly WaitForSeconds Burn = new(0.5f);
    private static readonly WaitForSeconds Fade = new(0.2f);
    private ParticleSystem? _flame;

    protected override void OnEnable()
    {
        _flame ??= GetComponent<ParticleSystem>() ?? GetComponentInChildren<ParticleSystem>();
        StartCoroutine(Flame());
    }

    private IEnumerator Flame()
    {
        _flame?.Play();
        yield return Burn;
        _flame?.Stop();
        yield return Fade;
        GameObject.SetActive(false);
    }
}
