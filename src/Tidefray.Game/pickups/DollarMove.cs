using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Pickups;

/// <summary>A pooled dollar note: it sinks slowly, swaying like a leaf; caught, it turns into five coins flying to the counter; the water takes it.</summary>
public class DollarMove : Behaviour
{
    public GameObject? endCoinCollected;
    public float MoveSpeed;
    public float frequency;
    public float magnitude;
    public Vector3 axis;
    public List<Vector3> bendings = new();
    public List<GameObject> coins = new();
    public Vector3 pos;

    /// <summary>What a note is worth, in coins.</summary>
    public const int Worth = 5;

    protected override void OnEnable()
    {
        endCoinCollected = GameObject.FindWithTag("Finish");
        MoveSpeed = Random.Range(0.4f, 0.7f);
        frequency = Random.Range(2f, 3f);
        magnitude = Random.Range(10f, 20f);
        pos = Transform.Position;
        axis = Transform.Right / 20f;
        // The same lists again (a note comes out of its pool many times a run).
        bendings.Clear();
        for (int i = -2; i <= 2; i++) bendings.Add(new Vector3(i, 0f, 0f));
        coins.Clear();
    }

    protected override void Update()
    {
        pos -= Transform.Up * (Time.DeltaTime * MoveSpeed);
        Transform.Position = pos + axis * (MathF.Sin(Time.Elapsed * frequency) * magnitude);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Water"))
        {
            GameObject.SetActive(false);
            return;
        }
        if (!other.CompareTag("Player") && !other.CompareTag("Boat")) return;
        FXSound.Play(FXSound.THIS?.dolarCollect);
        var at = Transform.Position;
        var store = ReadWriteTextMission.THIS;
        for (int i = 0; i < Worth; i++)
        {
            store?.CheckMission(4);
            store?.CheckMission(5);
            var coin = LevelManager.THIS?.GetPooledObject(11);
            if (coin == null) continue;
            coin.Transform.Position = new Vector3(at.X - 1f + 0.5f * i, at.Y - (i % 2) / 3f, 0f);
            var c = coin.GetComponent<CoinController>();
            if (c != null) c.moveSpecial = true;
            coin.SetActive(true);
        }
        GameObject.SetActive(false);
    }
}
