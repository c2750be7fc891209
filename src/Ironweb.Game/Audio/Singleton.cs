using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Audio;

/// <summary>
/// The class-wide accessor of a component that must exist once for the whole run: it finds the
/// live one in the loaded scenes or creates a kept one on first use. Once the instance has been
/// destroyed (the application quitting), it refuses to create another in that engine.
/// </summary>
/// <remarks>
/// The accessor is class-wide by design (a static with no engine to hand), so it serves the
/// engine of the calling thread. Like the game's <c>instance</c> fields it is the reason game tests
/// run one at a time; a new engine finds the old instance destroyed and starts afresh.
/// </remarks>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static GameEngine? _quitIn;

    /// <summary>The live instance, created on first use; none after the application has started quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (_quitIn is not null && _quitIn == GameEngine.Current)
            {
                EngineLog.Warning($"[Singleton] Instance '{typeof(T).Name}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    var engine = GameEngine.Current;
                    _instance = engine.FindFirst<T>(includeHidden: true);
                    if (engine.FindAll<T>(includeHidden: true).Count >= 2)
                    {
                        EngineLog.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return _instance;
                    }
                    if (_instance is null)
                    {
                        var host = engine.CreateObject("singleton");
                        _instance = host.AddComponent<T>();
                        host.Name = "(singleton) " + typeof(T).Name;
                        host.KeepAcrossScenes();
                        EngineLog.Info($"[Singleton] An instance of {typeof(T).Name} is needed, so '{host.Name}' was created and is kept across scene loads.");
                    }
                    else
                    {
                        EngineLog.Info("[Singleton] Using instance already created: " + _instance.Object.Name);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>The instance and the engine it was destroyed on quitting, as they stand; set back by an engine run beside another (<see cref="Replays.ServiceInstances"/>).</summary>
    internal static (T? Instance, GameEngine? QuitIn) Kept
    {
        get => (_instance, _quitIn);
        set => (_instance, _quitIn) = value;
    }

    private static Ironweb.Engine.Logging.Log EngineLog => GameEngine.Current.Log;

    protected override void OnDestroyed() => _quitIn = Engine;
}
