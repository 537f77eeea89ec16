using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>The framework's core service: frame rate and screen sleep at start, and the scene transitioner.</summary>
public sealed class VorCore : VorSingleton<VorCore>
{
    private VorTransitioner? _Transitioner;

    protected override void OnInitialize()
    {
        Application.TargetFrameRate = 60;
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    /// <summary>The transitioner; setting it names its object "Transitioner" and keeps it across scene loads.</summary>
    public static VorTransitioner? Transitioner
    {
        get => Singleton._Transitioner;
        set
        {
            Singleton._Transitioner = value;
            if (value is null) return;
            value.GameObject.Name = "Transitioner";
            EngineObject.DontDestroyOnLoad(value.GameObject);
        }
    }

    public static void FadeToScene(int sceneId) => Transitioner?.FadeToScene(sceneId);

    public static void FadeToScene(string sceneName) => Transitioner?.FadeToScene(sceneName);
}
