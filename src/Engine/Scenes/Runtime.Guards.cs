/*
 * Runs each behaviour handler inside a catch-all, so a caller's remaining steps, such as the rest
 * of a handler walk, still happen after one throws.
 */
namespace BrickVolley.Engine;

// Handler guards: an exception in one handler is logged and the frame goes on.
public sealed partial class Runtime
{
    internal static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    /// <summary>
    /// Taking the argument separately lets callers pass a static lambda, which captures nothing and
    /// so allocates no closure.
    /// </summary>
    internal static void Guard<T>(Behaviour b, T arg, Action<Behaviour, T> call)
    {
        try { call(b, arg); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    internal static void Guard(Behaviour b, in Contact contact)
    {
        try { b.OnContact(in contact); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    internal static void GuardTrigger(Behaviour b, Collider other)
    {
        try { b.OnTriggerEnter(other); }
        catch (Exception e) { LogHandlerFault(b, e); }
    }

    /// <summary>
    /// Runs inside the catch blocks, where a new exception would escape the guard; hence a
    /// behaviour without an object logs an empty name.
    /// </summary>
    static void LogHandlerFault(Behaviour b, Exception e) =>
        Log.Error($"{b.GetType().Name} on '{b._object?.Name}' threw in a handler; the game goes on.", e);
}
