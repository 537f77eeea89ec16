using Tidefray.Engine;

namespace Tidefray.Game.Enemies;

/// <summary>A submarine's missile: it rises towards a point ten units up, slowly at first and faster as it goes.</summary>
public class BulletSubMarineController : Behaviour
{
    public float time;
    public Vector3 end;

    protected override void Start()
    {
        end = Transform.Position + new Vector3(0f, 10f, 0f);
        time = 0f;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        Transform.Position = Vector3.Lerp(Transform.Position, end, time / 70f);
    }
}
