namespace BrickVolley.Engine;

/// <summary>
/// Calls static methods of a platform class known by its fully qualified name (on a phone, a Java class of the
/// app). Each use opens a handle, makes its call and disposes the handle, also when the call fails.
/// </summary>
public interface IAndroidClassBridge
{
    /// <summary>A handle to the class named <paramref name="className"/>.</summary>
    /// <exception cref="InvalidOperationException">No such class on this platform.</exception>
    IAndroidClass Open(string className);
}

/// <summary>An open handle to a platform class.</summary>
public interface IAndroidClass : IDisposable
{
    /// <summary>Calls static method <paramref name="method"/> with the arguments in order: int, long and string values.</summary>
    /// <exception cref="InvalidOperationException">The class has no such method, the arguments do not fit it, or the handle is closed.</exception>
    void CallStatic(string method, params object?[] args);
}

/// <summary>The implementation of one class behind an <see cref="AndroidClassRegistry"/>.</summary>
public interface IAndroidStaticClass
{
    /// <summary>Runs static method <paramref name="method"/>; throws <see cref="InvalidOperationException"/> for an unknown method or wrong arguments.</summary>
    void CallStatic(string method, object?[] args);
}

/// <summary>
/// The bridge where no Android runtime exists: classes are objects registered under their class names (the
/// desktop's plugins, the tests' recorders). Opening a class nobody registered fails, as it does on a phone
/// whose app lacks the plugin.
/// </summary>
public sealed class AndroidClassRegistry : IAndroidClassBridge
{
    readonly Dictionary<string, IAndroidStaticClass> _classes = new(StringComparer.Ordinal);
    readonly object _lock = new();

    /// <summary>Serves <paramref name="className"/> with <paramref name="implementation"/> from now on (replacing any earlier one).</summary>
    public void Register(string className, IAndroidStaticClass implementation)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(implementation);
        lock (_lock) _classes[className] = implementation;
    }

    public IAndroidClass Open(string className)
    {
        IAndroidStaticClass? found;
        lock (_lock) _classes.TryGetValue(className ?? "", out found);
        if (found is null) throw new InvalidOperationException($"Class '{className}' is not available on this platform.");
        return new Handle(found);
    }

    /// <summary>Checks the arguments of a call: exactly these kinds, in this order.</summary>
    /// <exception cref="InvalidOperationException">They differ in number or kind.</exception>
    public static void Expect(string method, object?[] args, params Type[] kinds)
    {
        if (args.Length != kinds.Length)
            throw new InvalidOperationException($"{method} takes {kinds.Length} argument(s), not {args.Length}.");
        for (int i = 0; i < kinds.Length; i++)
            if (args[i] is null || args[i]!.GetType() != kinds[i])
                throw new InvalidOperationException(
                    $"{method}: argument {i + 1} must be {kinds[i].Name}, not {args[i]?.GetType().Name ?? "null"}.");
    }

    sealed class Handle(IAndroidStaticClass target) : IAndroidClass
    {
        IAndroidStaticClass? _target = target;

        public void CallStatic(string method, params object?[] args)
        {
            var t = _target ?? throw new InvalidOperationException("The class handle is closed.");
            t.CallStatic(method, args ?? []);
        }

        public void Dispose() => _target = null;
    }
}
