/*
 * Builds a holder with one child object per stage palette, fills each child with the effects its
 * weather calls for, and leaves it switched off. Build walks the palettes and hands each to Dress,
 * which picks from the helpers below: Streaks sets up a StreakField, while Motes, Ripples, Fog and
 * Embers each tune one particle system. The effects hang under their stage's child, so switching
 * that child on or off governs its whole weather.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The `weather` holder: one child per stage (index = stage − 1), switched on by the run for the stage's
/// interlude and fight and off after it. Each stage's weather follows its palette: a sunny haze of motes,
/// wind streaks, rain, fog banks, a night storm with lightning, snow, ash with rising embers.
/// </summary>
internal static class WeatherBuilder
{
    public static GameObject Build(Transform parent)
    {
        var weather = new GameObject("Weather");
        weather.Transform.SetParent(parent, false);
        // The children are added in the order of StagePalette.All, so that list has to run in
        // stage order for a child's index to be its stage less one.
        foreach (var pal in StagePalette.All)
        {
            var stage = new GameObject("Stage" + pal.Stage);
            stage.Transform.SetParent(weather.Transform, false);
            // Has to come before the search below, which can only find particle systems that
            // already exist.
            Dress(stage, pal);
            // Rain, snow and fog keep moving while the game is paused.
            foreach (var ps in stage.GetComponentsInChildren<ParticleSystem>(true))
                if (!ps.UseUnscaledTime) ps.GameObject.AddComponent<Tidefray.Game.Scenery.UnscaledTimeParticle>();
            stage.SetActive(false);
        }
        return weather;
    }

    private static void Dress(GameObject stage, StagePalette pal)
    {
        // The second component of each velocity or drift also sets the slant: rain at (-2.5, -15)
        // falls about 9 degrees off the vertical, the storm's at (-5, -18) about 16.
        switch (pal.Weather)
        {
            case StageWeather.Wind:
                Streaks(stage, "WindStreaks", 34, new Vector2(-16f, -0.6f), 0.08f, 0.02f, ArtColors.White.WithAlpha(0.5f));
                Motes(stage, "Leaves", 6f, ArtColors.Olive, 0.12f, new Vector2(-5f, -0.5f), ParticleLook.Square);
                break;
            case StageWeather.Rain:
                Streaks(stage, "Rain", 150, new Vector2(-2.5f, -15f), 0.035f, 0.022f, new Color(0.8f, 0.9f, 1f, 0.5f));
                Ripples(stage);
                break;
            case StageWeather.Fog:
                Fog(stage, pal);
                break;
            case StageWeather.RainAndLightning:
                Streaks(stage, "Rain", 230, new Vector2(-5f, -18f), 0.04f, 0.026f, new Color(0.75f, 0.85f, 1f, 0.6f));
                Ripples(stage);
                // Sits on the stage object itself rather than on a child, so it is switched
                // together with the rain.
                stage.AddComponent<LightningFlash>();
                break;
            case StageWeather.Snow:
                Motes(stage, "Snow", 45f, ArtColors.White, 0.09f, new Vector2(-0.8f, -1.1f), ParticleLook.Circle);
                break;
            case StageWeather.AshAndEmbers:
                Motes(stage, "Ash", 26f, Color.Hex("#8d8580"), 0.07f, new Vector2(-0.9f, -0.7f), ParticleLook.Square);
                Embers(stage, pal);
                break;
            // Also catches a weather value that has no case of its own, so a newly added kind
            // shows haze until it gets one.
            default:
                // Sunny stages: a light haze of glinting motes over the water.
                Motes(stage, "Haze", 7f, pal.Accent.WithAlpha(0.6f), 0.06f, new Vector2(-0.6f, 0.15f), ParticleLook.SoftDot);
                break;
        }
    }

    private static void Streaks(GameObject stage, string name, int count, Vector2 velocity, float seconds, float width, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(stage.Transform, false);
        var field = go.AddComponent<StreakField>();
        field.count = count;
        field.velocity = velocity;
        field.lengthSeconds = seconds;
        field.width = width;
        field.color = color;
        field.area = new Vector2(17f, 9.5f);
    }

    /// <summary>
    /// Used for falling and rising specks alike: the sign of drift.Y picks the emitter's place and
    /// direction, its size sets the speed, and drift.X becomes the sideways push.
    /// </summary>
    private static void Motes(GameObject stage, string name, float rate, Color color, float size, Vector2 drift, ParticleLook look)
    {
        var go = Effects.Particles(name, stage.Transform, new Vector3(1f, 4.4f, 0f), SortOrder.Weather);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector2(16f, 0.2f);
        ps.ShapeRotation = 180f;
        ps.EmissionRate = rate;
        ps.StartLifetime = new FloatRange(6f, 9f);
        // A speed carries no direction, hence the absolute value; snow with drift.Y = -1.1 gets
        // 0.77 to 1.43.
        ps.StartSpeed = new FloatRange(MathF.Abs(drift.Y) * 0.7f, MathF.Abs(drift.Y) * 1.3f);
        ps.StartSize = new FloatRange(size * 0.6f, size * 1.3f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-90f, 90f);
        ps.StartColor = color;
        ps.Look = look;
        // Snow is the densest user: 45 a second living 7.5 s on average is about 340 alive, just
        // under this cap. A higher rate needs a higher cap.
        ps.MaxParticles = 400;
        ps.SimulationSpace = ParticleSpace.World;
        if (drift.Y > 0f)
        {
            // Haze floats up from the water instead of falling.
            go.Transform.LocalPosition = new Vector3(1f, MapLayout.WaterY, 0f);
            ps.ShapeRotation = 0f;
        }
        // Fades in over the first 15% of life and out over the last 15%, so specks neither pop up
        // nor vanish abruptly; for a 6 s life that is 0.9 s at each end.
        ps.ColorOverLifetime = new ColorGradient((0f, color.WithAlpha(0f)), (0.15f, color), (0.85f, color), (1f, color.WithAlpha(0f)));
        // A steady sideways push stands in for wind.
        go.AddComponent<ParticleWind>().push = new Vector2(drift.X, 0f);
    }

    /// <summary>
    /// Short-lived rings where rain meets the sea. The box is centred 0.15 below the waterline and
    /// is 0.6 high, so they appear from 0.45 below it to 0.15 above.
    /// </summary>
    private static void Ripples(GameObject stage)
    {
        var go = Effects.Particles("Ripples", stage.Transform, new Vector3(0f, MapLayout.WaterY - 0.15f, 0f), SortOrder.TopWater + 1);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector2(16f, 0.6f);
        ps.EmissionRate = 30f;
        // Without speed a ripple stays where it appears, and only its growth to 2.6 times its size
        // shows movement.
        ps.StartSpeed = 0f;
        ps.StartLifetime = new FloatRange(0.25f, 0.4f);
        ps.StartSize = new FloatRange(0.05f, 0.09f);
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 2.6f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.55f);
        ps.ColorOverLifetime = ColorGradient.FadeOut(ArtColors.White);
        ps.Look = ParticleLook.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
    }

    private static void Fog(GameObject stage, StagePalette pal)
    {
        var go = Effects.Particles("FogBanks", stage.Transform, new Vector3(9f, 0.4f, 0f), SortOrder.Weather);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.Shape = ParticleShape.Box;
        // A thin, tall box at x = 9 with a quarter turn makes the puffs enter at the side and
        // travel across, spread over 4.2 units of height.
        ps.ShapeBoxSize = new Vector2(0.5f, 4.2f);
        ps.ShapeRotation = 90f;
        ps.EmissionRate = 3.2f;
        ps.StartLifetime = new FloatRange(9f, 12f);
        // With lives of 9 to 12 s a puff covers from 12.6 to 26.4 units, so shortening either
        // range can make banks fade out in mid-view.
        ps.StartSpeed = new FloatRange(1.4f, 2.2f);
        ps.StartSize = new FloatRange(3.5f, 6f);
        var mist = ArtColors.Lighten(pal.SkyHorizon, 0.3f);
        ps.StartColor = mist.WithAlpha(0.2f);
        ps.ColorOverLifetime = new ColorGradient((0f, mist.WithAlpha(0f)), (0.2f, mist.WithAlpha(0.55f)), (0.8f, mist.WithAlpha(0.55f)), (1f, mist.WithAlpha(0f)));
        ps.Look = ParticleLook.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
        // At 3.2 a second and at most 12 s of life about 38 puffs are alive, so this cap leaves
        // room to spare.
        ps.MaxParticles = 60;
    }

    private static void Embers(GameObject stage, StagePalette pal)
    {
        var go = Effects.Particles("Embers", stage.Transform, new Vector3(0f, MapLayout.WaterY + 1.6f, 0f), SortOrder.Weather);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector2(15f, 0.4f);
        ps.EmissionRate = 14f;
        ps.StartLifetime = new FloatRange(2.5f, 4f);
        ps.StartSpeed = new FloatRange(0.6f, 1.4f);
        ps.StartSize = new FloatRange(0.04f, 0.09f);
        ps.StartColor = new ColorRange(pal.Accent, Color.Hex("#ff5722"));
        ps.ColorOverLifetime = ColorGradient.FadeOut(pal.Accent);
        ps.Look = ParticleLook.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
        // Close to the ash's sideways drift of -0.9, so both seem carried by one wind; change them
        // together.
        go.AddComponent<ParticleWind>().push = new Vector2(-0.8f, 0f);
    }
}
