using Tidefray.Engine;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Enemies;

/// <summary>What a killed enemy throws out: one to three coins fanning left, up and right, and two times in five a dollar note.</summary>
public static class DeathDrop
{
    public static void At(Vector3 position)
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        int r = Random.Range(0, 5);
        if (r % 3 == 0)
        {
            var note = lm.GetPooledObject(12);
            if (note != null)
            {
                note.Transform.Position = position;
                note.SetActive(true);
            }
        }
        int n = Random.Range(1, 4);
        for (int i = 0; i < n; i++)
        {
            var coin = lm.GetPooledObject(11);
            if (coin == null) continue;
            coin.Transform.Position = position;
            coin.SetActive(true);
            Throw(coin, new Vector2(5 * i - 5, Random.Range(6, 12)));
        }
    }

    /// <summary>Sets a thrown object's velocity: on its body when it has one, else it falls by itself and comes to rest.</summary>
    public static void Throw(GameObject go, Vector2 velocity)
    {
        var body = go.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.Velocity = velocity;
            return;
        }
        var fall = go.GetComponent<ThrownDrop>() ?? go.AddComponent<ThrownDrop>();
        fall.Throw(velocity);
    }
}
