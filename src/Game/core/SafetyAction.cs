namespace Wobble.Game.Core;

/// <summary>Calls a callback only when one is set.</summary>
public static class SafetyAction
{
    public static void SafeInvoke(Action? action) => action?.Invoke();

    public static void SafeInvoke<T>(Action<T>? action, T argument) => action?.Invoke(argument);

    public static void SafeInvoke<T1, T2>(Action<T1, T2>? action, T1 first, T2 second) => action?.Invoke(first, second);
}
