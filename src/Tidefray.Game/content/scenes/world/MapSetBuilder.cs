using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Builds the 19 map sets of a run (index = level): set 0 dresses the intro, sets 2k+1 and 2k+2 stage k+1 (the
/// interlude and the fight). Each set has a static sky, far silhouettes ("Map" + set), hills ("Hills" + set) and
/// two leading shore pieces ("FirstMap" + set); sets 1 to 18 add one "Transition" piece. Looping tags belong to
/// one set, so pieces never line up behind another set's pieces during a hand-over.
/// </summary>
internal static class MapSetBuilder
{
    public static GameObject[] Build(Transform parent)
    {
        var sets = new GameObject[19];
        for (int n = 0; n < sets.Length; n++)
        {
            sets[n] = BuildSet(n, parent);
            if (n > 0) sets[n].SetActive(false);
        }
        return sets;
    }

    private static string S(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static GameObject BuildSet(int n, Transform parent)
    {
        var pal = StagePalette.ForStage(MapLayout.StageOfSet(n));
        var set = new GameObject("MapSet" + S(n));
        set.Transform.SetParent(parent, false);
        bool intro = n == 0;

        // Sky and sun stay put; a set that takes over fades them in over the old ones.
        var skySprite = WorldArt.Get($"stage/{pal.Stage}/sky", () => StageScenery.Sky(pal), new Vector2(0.5f, 0.5f));
        var sky = WorldArt.SpriteChild("Sky", set.Transform, skySprite, new Vector3(0f, 0.4f, 0f), SortOrder.Sky + n);
        float skyScale = 18f / MathF.Max(0.01f, skySprite.Size.X);
        sky.Transform.LocalScale = new Vector3(skyScale, 9f / MathF.Max(0.01f, skySprite.Size.Y), 1f);
        var sun = WorldArt.SpriteChild(pal.Weather is StageWeather.RainAndLightning ? "Moon" : "Sun", set.Transform,
            WorldArt.Get($"stage/{pal.Stage}/sun", () => StageScenery.Sun(pal), new Vector2(0.5f, 0.5f)), new Vector3(3.4f, 2.7f, 0f), SortOrder.Sun + n);
        GameObject? veil = null;
        if (pal.Weather is StageWeather.RainAndLightning or StageWeather.Rain)
        {
            // Storm clouds drift over the sun or moon.
            veil = WorldArt.SpriteChild("Veil", set.Transform, WorldArt.Get("stage/storm-cloud/0", () => StageScenery.Cloud(true)),
                new Vector3(3.0f, 2.45f, 0f), SortOrder.Sun + n + 1, 1.3f);
        }
        if (!intro)
        {
            sky.AddComponent<FadeInOnEnable>();
            sun.AddComponent<FadeInOnEnable>();
            veil?.AddComponent<FadeInOnEnable>();
        }

        // Far silhouettes with clouds: the "Map" layer, slowed to a fifth when the set takes over.
        float farX = intro ? 0f : MapLayout.FarStart;
        for (int i = 0; i < 2; i++)
        {
            var far = Piece(set.Transform, "Far", "Map" + S(n), farX + i * MapLayout.FarWidth, MapLayout.FarWidth, intro ? MapLayout.FarDivide : 1f);
            var strip = WorldArt.Get($"stage/{pal.Stage}/far", () => StageScenery.Far(pal), new Vector2(0.5f, 0f));
            float half = MapLayout.FarWidth / 4f;
            WorldArt.SpriteChild("Strip0", far.Transform, strip, new Vector3(-half, 0.55f, 0f), SortOrder.Far + n);
            WorldArt.SpriteChild("Strip1", far.Transform, strip, new Vector3(half, 0.55f, 0f), SortOrder.Far + n);
            bool storm = pal.Weather is StageWeather.RainAndLightning or StageWeather.Rain;
            for (int c = 0; c < 3; c++)
            {
                string cloudName = storm ? $"stage/storm-cloud/{c % 2}" : $"stage/cloud/{c}";
                var cloud = WorldArt.Get(cloudName, () => StageScenery.Cloud(storm));
                WorldArt.SpriteChild("Cloud" + S(c), far.Transform, cloud, new Vector3(-9f + c * 8.3f + i * 1.7f, 2.6f + 0.35f * ((c + i) % 2), 0f), SortOrder.Far + n + 1, 0.8f + 0.15f * c);
            }
            // The new stage's silhouettes blend in over the old ones rather than sliding in behind a hard edge.
            if (!intro && i == 0) far.AddComponent<EntryFade>().width = MapLayout.FarWidth;
        }

        // Hills or cliffs.
        float hillsX = intro ? 0f : MapLayout.HillsStart;
        for (int i = 0; i < 2; i++)
        {
            var hills = Piece(set.Transform, "Hills", "Hills" + S(n), hillsX + i * MapLayout.HillsWidth, MapLayout.HillsWidth, MapLayout.HillsDivide);
            // Orders step by two per set: a leading edge goes between the old set's pieces and its own, so its
            // right end lies under its own piece.
            WorldArt.Show(hills, StageScenery.Hills(pal), SortOrder.Hills + 2 * n);
            if (!intro && i == 0)
            {
                // The new hills blend in at their leading edge, and fade in as that edge crosses the screen.
                LeadingEdge.Attach(hills, StageScenery.HillsEdge(pal), MapLayout.HillsWidth * 0.5f + StageScenery.Overhang, SortOrder.Hills + 2 * n - 1);
                hills.AddComponent<EntryFade>().width = MapLayout.HillsWidth;
            }
        }

        // The shore: the two leading pieces.
        float shoreX = intro ? 0f : MapLayout.ShoreStart;
        for (int i = 0; i < 2; i++)
        {
            var shore = Piece(set.Transform, "Shore", "FirstMap" + S(n), shoreX + i * (MapLayout.ShoreWidth - 0.1f), MapLayout.ShoreWidth, 1f);
            WorldArt.Show(shore, StageScenery.Shore(pal), SortOrder.Shore + 2 * n);
            // The new stage's land blends into the old stage's at the first piece's leading edge.
            if (!intro && i == 0)
                LeadingEdge.Attach(shore, StageScenery.ShoreEdge(pal), MapLayout.ShoreWidth * 0.5f + StageScenery.Overhang, SortOrder.Shore + 2 * n - 1);
        }

        if (!intro)
        {
            var gate = Piece(set.Transform, "Transition", "Transition", MapLayout.TransitionStart, MapLayout.TransitionWidth, 1f);
            var look = WorldArt.Get($"stage/{pal.Stage}/transition", () => StageScenery.Transition(pal), new Vector2(0.5f, 0f));
            WorldArt.SpriteChild("Look", gate.Transform, look, new Vector3(0f, MapLayout.WaterY - 0.35f, 0f), SortOrder.Transition + n);
            // A lantern hangs from the middle of the gate's banner and swings in the wind.
            var lantern = WorldArt.SpriteChild("Lantern", gate.Transform,
                WorldArt.Get("stage/gate-lantern", () => StageScenery.Lantern(), new Vector2(0.5f, 1f)),
                new Vector3(0f, MapLayout.WaterY - 0.35f + 5.2f - 1.1f, 0f), SortOrder.Transition + n + 1);
            lantern.AddComponent<Scenery.LedRotate>();
        }
        return set;
    }

    private static GameObject Piece(Transform set, string name, string tag, float x, float width, float divide)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(set, false);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var map = go.AddComponent<ObjectPoolingMap>();
        map.lenghtSprite = width;
        map.speedDivide = divide;
        return go;
    }
}
