/*
 * Sets the object's height and tilt each frame from the water at its own x, and adds a hop that
 * Hop launches and Update then integrates under gravity.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Keeps its object floating on a <see cref="WaterSurface"/>: riding the surface height, tilting with its slope.</summary>
public sealed class Bobbing : Behaviour
{
    public WaterSurface water;
    public float draft = 0.1f;
    public float tiltScale = 0.6f;
    public float maxTilt = 12f;
    public float hopSpeed = 6f;
    public float gravity = 18f;

    private float _hop, _hopVelocity;

    /// <summary>A little jump out of the water.</summary>
    public void Hop()
    {
        // A hop still higher than 0.01 ignores further calls.
        if (_hop <= 0.01f) _hopVelocity = hopSpeed;
    }

    protected override void Update()
    {
        if (!water) return;
        var p = Transform.Position;
        if (_hopVelocity != 0f || _hop > 0f)
        {
            _hopVelocity -= gravity * Time.DeltaTime;
            _hop += _hopVelocity * Time.DeltaTime;
            if (_hop <= 0f) { _hop = 0f; _hopVelocity = 0f; }
        }
        float y = water.HeightAt(p.X) + draft + _hop;
        // A slope of 0.2 is about 11.3 degrees, so it tilts by 6.8.
        float tilt = Mathf.Clamp(Mathf.Atan(water.SlopeAt(p.X)) * Mathf.Rad2Deg * tiltScale, -maxTilt, maxTilt);
        // Afloat, the height closes half the gap per frame; a hop follows exactly.
        Transform.Position = new Vector3(p.X, _hop > 0f ? y : Mathf.Lerp(p.Y, y, 0.5f), p.Z);
        Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, tilt);
    }
}
