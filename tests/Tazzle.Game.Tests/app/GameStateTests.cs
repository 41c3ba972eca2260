using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Tazzle.Game.Tests.Harness;

namespace Tazzle.Game.Tests.App;

/// <summary>
/// After the engine's reset every static of the game holds what its initialiser gave it, so no test and no
/// run inherits state from the one before. The initial values come from a fresh copy of the game loaded on the side.
/// </summary>
public sealed class GameStateTests
{
    /// <summary>Caches filled on first use with what every run would build alike (generated art, interned ids).</summary>
    private static readonly HashSet<string> Caches = ["Tazzle.Gameplay.Board.BallChainManager.ChainIds"];

    [Fact]
    public void AfterAPlayedRunAndAReset_EveryStaticOfTheGameHoldsItsInitialValue()
    {
        using (var game = GameHarness.Boot(autoplay: 2, rewardService: true))
        {
            game.Step(90);
        }

        // Play reaches the statics it happens to use; every other one is changed by hand, so a forgotten one shows.
        foreach (var field in StateFields(typeof(Tazzle.App.GameBoot).Assembly).Where(f => !Caches.Contains(Name(f))))
        {
            Dirty(field);
        }

        Tazzle.Engine.Engine.Reset();

        var initial = InitialValues();
        var differing = new List<string>();
        foreach (var field in StateFields(typeof(Tazzle.App.GameBoot).Assembly))
        {
            var name = Name(field);
            if (Caches.Contains(name))
            {
                continue;
            }

            if (!initial.TryGetValue(name, out var fresh))
            {
                differing.Add(name + ": no initial value found");
            }
            else if (!Same(field.GetValue(null), fresh))
            {
                differing.Add($"{name}: {Show(field.GetValue(null))}, initially {Show(fresh)}");
            }
        }

        Assert.True(differing.Count == 0, "not reset:\n" + string.Join("\n", differing));
    }

    /// <summary>
    /// Gives a field a value other than the one it has, where one can be made without knowing the type: flags and
    /// numbers change, empty slots get an object, open lists an entry. Objects already there are left to the play.
    /// </summary>
    private static void Dirty(FieldInfo field)
    {
        var value = field.GetValue(null);
        if (field.IsInitOnly)
        {
            if (value is IList { IsFixedSize: false, IsReadOnly: false } list && field.FieldType.IsGenericType)
            {
                var element = field.FieldType.GetGenericArguments()[0];
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            }

            return;
        }

        var type = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
        var dirty = value switch
        {
            bool b => !b,
            int i => i + 1,
            long l => l + 1,
            float f => f + 1,
            double d => d + 1,
            string text => text + "~",
            DateTime t => t == DateTime.MaxValue ? DateTime.MinValue : t.AddDays(1),
            Enum e => Enum.ToObject(type, Convert.ToInt64(e) + 1),
            null when type.IsValueType => Activator.CreateInstance(type),
            null when type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(string) =>
                RuntimeHelpers.GetUninitializedObject(type),
            _ => value,
        };
        field.SetValue(null, dirty);
    }

    private static string Name(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    /// <summary>Every static field that can hold state: constants and compiler-made caches of lambdas aside.</summary>
    private static IEnumerable<FieldInfo> StateFields(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The statics of a fresh copy of the game, its engine with it, after every type initialiser ran.</summary>
    private static Dictionary<string, object?> InitialValues()
    {
        var context = new SideContext(Path.GetDirectoryName(typeof(Tazzle.App.GameBoot).Assembly.Location)!);
        try
        {
            var copy = context.LoadFromAssemblyName(typeof(Tazzle.App.GameBoot).Assembly.GetName());
            var values = new Dictionary<string, object?>();
            foreach (var field in StateFields(copy))
            {
                RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
                values[Name(field)] = field.GetValue(null);
            }

            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    private static bool Same(object? now, object? fresh)
    {
        if (now == null || fresh == null)
        {
            return now == null && fresh == null;
        }

        var type = now.GetType();
        if (type.FullName != fresh.GetType().FullName)
        {
            return false;
        }

        return now switch
        {
            Delegate d => SameDelegate(d, (Delegate)fresh),
            ICollection c => c.Count == ((ICollection)fresh).Count,
            Enum => Convert.ToInt64(now) == Convert.ToInt64(fresh),
            _ when type.IsPrimitive || now is string || now is decimal => now.Equals(fresh),
            _ when type.Assembly == fresh.GetType().Assembly => SharedTypeEquals(now, fresh),
            // A type of the game itself: records and value types print their contents; other objects compare by type.
            _ => type.IsValueType || IsRecord(type) ? now.ToString() == fresh.ToString() : true,
        };
    }

    /// <summary>A type both copies share (the runtime's own): by value where it defines equality, else by type.</summary>
    private static bool SharedTypeEquals(object now, object fresh) =>
        now.GetType().GetMethod(nameof(Equals), [typeof(object)])!.DeclaringType == typeof(object) || now.Equals(fresh);

    private static bool SameDelegate(Delegate now, Delegate fresh)
    {
        var a = now.GetInvocationList();
        var b = fresh.GetInvocationList();
        return a.Length == b.Length && a.Zip(b).All(p =>
            p.First.Method.Name == p.Second.Method.Name
            && p.First.Method.DeclaringType?.FullName == p.Second.Method.DeclaringType?.FullName);
    }

    private static bool IsRecord(Type type) => type.GetMethod("<Clone>$") != null || type.GetProperty("EqualityContract", BindingFlags.NonPublic | BindingFlags.Instance) != null;

    private static string Show(object? value) => value switch
    {
        null => "null",
        ICollection c => $"{value.GetType().Name} of {c.Count}",
        Delegate d => string.Join("+", d.GetInvocationList().Select(x => x.Method.DeclaringType?.Name + "." + x.Method.Name)),
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>Loads the project's own assemblies afresh from the test's folder; everything else is shared.</summary>
    private sealed class SideContext(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(folder, name.Name + ".dll");
            return name.Name!.StartsWith("Tazzle.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
