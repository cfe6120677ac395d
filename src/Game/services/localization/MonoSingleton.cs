using Wobble.Engine.Core;

namespace Zell.Localization;

/// <summary>
/// Base of the kit's components that are reached from anywhere: <see cref="Instance"/> finds the live
/// <typeparamref name="T"/> or makes an object named after the class, kept across scene loads, carrying one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    // One per thread, as every test thread runs its own runtime.
    [ThreadStatic]
    private static T? s_Instance;

    /// <summary>The cached instance; found or created on first use.</summary>
    public static T Instance
    {
        get
        {
            var runtime = Runtime.Require();
            // A reference kept from a runtime that has ended counts as empty.
            if (s_Instance is null || s_Instance.Owner.Runtime != runtime)
            {
                s_Instance = runtime.FindFirst<T>() ?? Create(runtime);
            }
            return s_Instance;
        }
    }

    private static T Create(Runtime runtime)
    {
        var host = runtime.CreateObject(typeof(T).Name);
        host.KeepAcrossSceneLoads();
        return host.AddComponent<T>();
    }
}
