using Tidefray.Engine;
using Tidefray.Game.Player;

namespace Tidefray.Game.Run;

/// <summary>
/// A scrolling piece of the landscape. Pieces slide left; once off screen they line up again behind their twin
/// (same tag). Leading pieces ("FirstMap" + level) hand the map over to the next set, and the one-off
/// "Transition" piece reports its passing to the run controller.
/// </summary>
public class ObjectPoolingMap : Behaviour
{
    public float speedBoat = 7f;
    public float speedDivide = 1f;
    public float startPoint;
    public float lenghtSprite;

    // Shared scratch for tag searches in the physics step (one main thread), so scrolling allocates nothing.
    private static readonly List<GameObject> Found = new();

    protected override void FixedUpdate()
    {
        var lm = LevelManager.THIS;
        if (lm == null || !lm.startingGame) return;
        var player = PlayerController.Intance;
        if (player != null && player.playerDead) return;
        MoveMap(lm, player);
        NextMapState(lm, player);
    }

    private float Speed(PlayerController? player)
    {
        float xp = player != null ? player.Transform.Position.X : 0f;
        return (xp / 7f + speedBoat) / speedDivide;
    }

    private bool HasLeft => Transform.Position.X <= -lenghtSprite;

    public void MoveMap(LevelManager lm, PlayerController? player)
    {
        if (HasLeft && lm.gameState != GameState.NextState)
        {
            if (GameObject.CompareTag("Transition"))
            {
                lm.checkGameState += 1;
                Destroy(GameObject);
            }
            LineUp(orEqual: true, overlap: 0f);
        }
        Transform.Translate(new Vector3(-Speed(player) * Time.DeltaTime, 0f, 0f), Space.World);
    }

    public void NextMapState(LevelManager lm, PlayerController? player)
    {
        if (HasLeft && lm.gameState == GameState.NextState && lm.level >= 1
            && GameObject.Tag == "FirstMap" + (lm.level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            lm.mapCounterDestroyed += 1;
            if (lm.mapCounterDestroyed == 1)
            {
                if (lm.level < lm.gameMapState.Length && lm.gameMapState[lm.level] != null) lm.gameMapState[lm.level].SetActive(true);
                GameObject.SetActive(false);
            }
            else if (lm.mapCounterDestroyed == 2)
            {
                string slowTag = "Map" + lm.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
                GameObject.FindGameObjectsWithTag(slowTag, Found);
                foreach (var piece in Found)
                {
                    var map = piece.GetComponent<ObjectPoolingMap>();
                    if (map != null) map.speedDivide = 5f;
                }
                var old = lm.gameMapState[lm.level - 1];
                if (old != null) old.SetActive(false);
                lm.mapCounterDestroyed = 0;
            }
            return;
        }
        if (HasLeft)
        {
            if (GameObject.CompareTag("Transition"))
            {
                lm.checkGameState += 1;
                lm.gameState = lm.checkGameState % 2 == 1 ? GameState.NextState : GameState.Playing;
                Destroy(GameObject);
            }
            LineUp(orEqual: false, overlap: 0.1f);
        }
        Transform.Translate(new Vector3(-Speed(player) * Time.DeltaTime, 0f, 0f), Space.World);
    }

    // Lines the piece up behind the first same-tag piece still on screen (x ≥ -1, or > -1).
    private void LineUp(bool orEqual, float overlap)
    {
        GameObject.FindGameObjectsWithTag(GameObject.Tag, Found);
        foreach (var other in Found)
        {
            float x = other.Transform.Position.X;
            if (orEqual ? x >= -1f : x > -1f)
            {
                startPoint = x;
                break;
            }
        }
        Transform.Position = new Vector3(startPoint + lenghtSprite - overlap, 0f, 0f);
    }
}
