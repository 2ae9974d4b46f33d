using System.Diagnostics.CodeAnalysis;

namespace Zelvaran.Core;

/// <summary>The process-wide map from a service type (the type named at the call) to one instance.</summary>
public static class ServiceLocator
{
    private static readonly Dictionary<Type, object> Services = new();

    public static void Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (Services.ContainsKey(typeof(T)))
            throw new InvalidOperationException("Сервис " + typeof(T).Name + " уже зарегистрирован.");
        Services.Add(typeof(T), service);
    }

    public static bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (Services.TryGetValue(typeof(T), out var o))
        {
            service = (T)o;
            return true;
        }
        service = null;
        return false;
    }

    public static T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException("Сервис " + typeof(T).Name + " не зарегистрирован.");

    public static bool Unregister<T>() where T : class => Services.Remove(typeof(T));

    public static void Clear() => Services.Clear();

    /// <summary>Start-up hook: every run begins with an empty registry.</summary>
    public static void ResetOnPlay() => Services.Clear();
}
