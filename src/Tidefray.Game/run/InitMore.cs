using Tidefray.Engine;
namespace Tidefray.Game.Run;

/// <summary>A holder that lives for the whole program; later copies remove themselves.</summary>
public class InitMore : Behaviour
{
    public static InitMore? Instance;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (Instance != this) Destroy(GameObject);
    }
}
