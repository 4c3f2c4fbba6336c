namespace BrickVolley.Engine;

/// <summary>Runs widget callback lists: by index (a callback may add or remove others), each one guarded.</summary>
internal static class Callbacks
{
    internal static void Run(List<Action> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error("A widget callback threw; the game goes on.", e); }
        }
    }

    internal static void Run<T>(List<Action<T>> list, T arg)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](arg); }
            catch (Exception e) { Log.Error("A widget callback threw; the game goes on.", e); }
        }
    }
}
