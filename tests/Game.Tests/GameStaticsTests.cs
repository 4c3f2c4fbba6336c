using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Game.Tests;

/// <summary>
/// The game's class statics hold one game per process; <see cref="GameStatics.ResetAll"/> must put every one of
/// them back for the next run. The first values come from a copy of the game's assembly loaded fresh on the side,
/// so a static that a run changes and the reset forgets shows up here, whoever added it.
/// </summary>
public sealed class GameStaticsTests
{
    /// <summary>
    /// Statics that may keep what a run left in them: caches of values that are the same in every run.
    /// A new entry here needs that reason.
    /// </summary>
    static readonly HashSet<string> SameInEveryRun =
    [
        "CountText.s_cache", // the text of a count, filled as counts are first shown
        "BrickVolley.Game.Endless.EndlessRows.s_streams", // an endless run's rows, a pure function of its seed, made as they are first asked for
    ];

    [Fact]
    public void After_a_played_level_the_reset_puts_every_mutable_static_back_to_its_first_value()
    {
        var first = Snapshot(FreshGameAssembly());

        using (var w = new GameWorld())
        {
            w.Start(1);
            float[] aims = [90f, 75f, 105f];
            for (int turn = 0; turn < 20 && !w.Over; turn++)
            {
                w.Aim(aims[turn % aims.Length]);
                Assert.True(w.RunTurn());
            }
            Assert.True(w.Won);
            w.Host.Step(60);
            w.Runtime.Scenes.Load(MenuScene.Number);
            w.Host.Step(10);
        }

        var after = Snapshot(typeof(GameStatics).Assembly);
        Assert.Equal(first.Keys.Order(), after.Keys.Order());
        var wrong = first.Keys.Where(k => first[k] != after[k])
            .Select(k => $"{k}: first {Short(first[k])}, after the reset {Short(after[k])}").ToList();
        Assert.True(wrong.Count == 0,
            "GameStatics.ResetAll does not put these statics back (reset them there):\n" + string.Join("\n", wrong));
    }

    static string Short(string s) => s.Length <= 160 ? s : s[..160] + "…";

    /// <summary>Every static field of the game a run could change, described so two load contexts compare.</summary>
    static Dictionary<string, string> Snapshot(Assembly game)
    {
        var result = new Dictionary<string, string>();
        foreach (var type in game.GetTypes())
        {
            if (type.ContainsGenericParameters || IsCompilerGenerated(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants, lambda caches, and read-only values that cannot change.
                if (f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                if (f.IsInitOnly && !CanChangeInside(f.FieldType, game)) continue;
                string key = $"{type.FullName}.{f.Name}";
                if (SameInEveryRun.Contains(key)) continue;
                result[key] = Describe(f.GetValue(null), game, depth: 0);
            }
        }
        return result;
    }

    /// <summary>A read-only field still changes when what it holds does: a collection, an event, or one of the game's own objects.</summary>
    static bool CanChangeInside(Type t, Assembly game) =>
        !t.IsValueType && t != typeof(string)
        && (typeof(IEnumerable).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t.Assembly == game);

    static bool IsCompilerGenerated(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')
        || (t.DeclaringType is { } outer && IsCompilerGenerated(outer));

    /// <summary>
    /// Values by value, collections by their contents, events by their handler count, the game's own objects by
    /// their fields, anything else by its type and whether it is there.
    /// </summary>
    static string Describe(object? v, Assembly game, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return '"' + s + '"';
            case float x: return x.ToString("R", CultureInfo.InvariantCulture);
            case double x: return x.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable x when v.GetType().IsPrimitive || v.GetType().IsEnum: return x.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case Delegate d: return $"{d.GetInvocationList().Length} handler(s)";
        }
        var type = v.GetType();
        if (depth > 2) return type.Name;
        if ((v is IEnumerable && !type.IsArray) || (v is Array { Rank: 1 } && depth == 0))
        {
            var parts = new List<string>();
            foreach (var item in (IEnumerable)v) parts.Add(Describe(item, game, depth + 1));
            return "[" + string.Join(", ", parts) + "]";
        }
        if (type.IsValueType) return type.Name + "(" + Convert.ToString(v, CultureInfo.InvariantCulture) + ")";
        if (type.Assembly != game) return type.Name;
        // One of the game's own objects (an event, a record): its fields, without the buffers it grows.
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.FieldType.IsArray)
            .Select(f => f.Name + "=" + Describe(f.GetValue(v), game, depth + 1));
        return type.Name + "{" + string.Join(", ", fields) + "}";
    }

    /// <summary>The game's assembly loaded a second time, on its own, with its statics as they start.</summary>
    static Assembly FreshGameAssembly()
    {
        var context = new SideContext(Path.GetDirectoryName(typeof(GameStatics).Assembly.Location)!);
        var game = context.LoadFromAssemblyPath(typeof(GameStatics).Assembly.Location);
        foreach (var type in game.GetTypes())
            if (!type.ContainsGenericParameters) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        return game;
    }

    /// <summary>Loads the game's own assemblies (the game, the engine) from its folder; the framework is shared.</summary>
    sealed class SideContext(string folder) : AssemblyLoadContext("fresh-game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(folder, name.Name + ".dll");
            return name.Name!.StartsWith("BrickVolley.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
