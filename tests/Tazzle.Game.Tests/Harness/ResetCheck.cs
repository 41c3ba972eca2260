using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;

namespace Tazzle.Game.Tests.Harness;

/// <summary>
/// Holds the statics of our assemblies to what a fresh load of them gives: <see cref="Drive"/> moves every static away
/// from its fresh value (writable ones replaced by stand-ins, the contents of readonly ones changed in place), the
/// caller resets, and <see cref="Differences"/> names every static that does not equal the fresh load's again. A field
/// marked kept across resets, or a readonly one in a type so marked, is left alone.
/// </summary>
/// <remarks>
/// Values compare by what they hold: collections by content, delegates by method and declaring type, our objects by
/// their fields, recursively. Framework objects that are not collections, text builders, random generators or lazy
/// values are settings: they compare by their own equality or by type, and their contents are not driven.
/// </remarks>
internal sealed class ResetCheck : IDisposable
{
    private const string KeptAttribute = "Tazzle.Engine.KeptAcrossResetsAttribute";
    private const int MaxDepth = 10;
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly SideContext side;
    private readonly List<(FieldInfo Field, object? Fresh)> checkedFields = [];

    // Disposable stand-ins in writable slots: a reset that puts another in the slot disposes the one it held.
    private readonly List<(FieldInfo Field, StandInProxy StandIn)> owned = [];

    // Weak-table entries live only while their key does.
    private readonly List<object> standInKeys = [];
    private int standInCount;

    /// <summary>Loads fresh copies of <paramref name="assemblies"/> beside the running ones and reads their statics.</summary>
    public ResetCheck(IReadOnlyList<Assembly> assemblies, Func<Type, bool>? typeFilter = null)
    {
        side = new SideContext(Path.GetDirectoryName(assemblies[0].Location)!);
        var copies = assemblies.Select(a => side.LoadFromAssemblyName(a.GetName())).ToList();

        // Module initializers first, then every type initializer, so values one initializer gives another's statics count.
        foreach (var copy in copies)
        {
            RuntimeHelpers.RunModuleConstructor(copy.ManifestModule.ModuleHandle);
        }

        foreach (var type in copies.SelectMany(Types).Where(t => !t.IsGenericTypeDefinition))
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }

        for (var i = 0; i < assemblies.Count; i++)
        {
            foreach (var type in Types(assemblies[i]).Where(t => typeFilter?.Invoke(t) ?? true))
            {
                foreach (var field in type.GetFields(Statics).Where(f => !f.IsLiteral && !IsKept(f)))
                {
                    var freshType = copies[i].GetType(type.FullName!, throwOnError: true)!;
                    object? fresh = null;
                    if (!type.IsGenericTypeDefinition)
                    {
                        fresh = freshType.GetField(field.Name, Statics)!.GetValue(null);
                    }

                    checkedFields.Add((field, fresh));
                }
            }
        }
    }

    public int FieldCount => checkedFields.Count;

    /// <summary>Moves every checked static away from its fresh value; returns the ones that could not be moved, and why.</summary>
    public IReadOnlyList<string> Drive()
    {
        var stuck = new List<string>();
        foreach (var (field, fresh) in checkedFields)
        {
            var name = Name(field);
            if (field.DeclaringType!.IsGenericTypeDefinition)
            {
                // One per type argument, which no check can list; a readonly scalar or delegate cannot change anyway.
                if (!field.IsInitOnly || !IsScalar(field.FieldType))
                {
                    stuck.Add($"{name}: a static of a generic type is one per type argument, which no check can list; move it to a plain type");
                }

                continue;
            }

            try
            {
                string? why = null;
                if (!field.IsInitOnly)
                {
                    var standIn = StandIn(field.FieldType, fresh);
                    field.SetValue(null, standIn);
                    if (standIn is IDisposable and StandInProxy proxy)
                    {
                        owned.Add((field, proxy));
                    }
                }
                else if (DriveContents(field.GetValue(null), fresh, 0, new HashSet<object>(ReferenceEqualityComparer.Instance), out why) == Driven.Fixed)
                {
                    // Readonly and holding nothing that can change: nothing to reset.
                    continue;
                }

                if (why != null)
                {
                    stuck.Add($"{name}: {why}");
                }
                else if (Difference(field.GetValue(null), fresh) == null)
                {
                    stuck.Add($"{name}: the check could not move it away from its fresh value {Show(fresh)}");
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                stuck.Add($"{name}: driving it failed: {e.GetBaseException().Message}");
            }
        }

        return stuck;
    }

    /// <summary>Every checked static that differs from the fresh load's, with where and how.</summary>
    public IReadOnlyList<string> Differences()
    {
        var differing = new List<string>();
        foreach (var (field, fresh) in checkedFields.Where(f => !f.Field.DeclaringType!.IsGenericTypeDefinition))
        {
            if (Difference(field.GetValue(null), fresh) is { } how)
            {
                differing.Add(Name(field) + how);
            }
        }

        foreach (var (field, standIn) in owned.Where(o => !ReferenceEquals(o.Field.GetValue(null), o.StandIn) && !o.StandIn.Disposed))
        {
            differing.Add($"{Name(field)}: the reset put another in its place without disposing the one it held");
        }

        return differing;
    }

    public void Dispose() => side.Unload();

    private static string Name(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<') && name.IndexOf('>') is var end and > 1)
        {
            name = name[1..end];
        }

        return field.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    private static IEnumerable<Type> Types(Assembly assembly) => assembly.GetTypes().Where(t => !IsCompilerMade(t));

    // Lambda caches, iterator and closure classes and array initialiser data: the compiler's, not state.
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

    private static bool IsKept(FieldInfo field)
    {
        if (HasKept(field.CustomAttributes))
        {
            return true;
        }

        // A kept type keeps its readonly fields; a writable one still has to reset.
        for (var t = field.DeclaringType; t != null && field.IsInitOnly; t = t.DeclaringType)
        {
            if (HasKept(t.CustomAttributes))
            {
                return true;
            }
        }

        return false;
    }

    // A mark without a reason keeps nothing.
    private static bool HasKept(IEnumerable<CustomAttributeData> attributes) =>
        attributes.Any(a => a.AttributeType.FullName == KeptAttribute && !string.IsNullOrWhiteSpace(a.ConstructorArguments[0].Value as string));

    // Collections the compiler makes for collection expressions live in our assemblies but are collections like the framework's.
    private static bool IsOurs(Type type) =>
        !type.IsArray && type.Assembly.GetName().Name!.StartsWith("Tazzle.", StringComparison.Ordinal) && !IsCompilerMade(type);

    // The runtime's own types and the collections the compiler makes; other libraries' objects compare by their fields like ours.
    private static bool IsFramework(Type type) =>
        type.IsArray || (!IsOurs(type) && type.Assembly.GetName().Name is { } name && (name.StartsWith("System", StringComparison.Ordinal)
            || name.StartsWith("Microsoft", StringComparison.Ordinal) || name is "mscorlib" or "netstandard" || IsCompilerMade(type)));

    // A generator's state sits in framework objects of its own; it goes by their fields.
    private static bool IsGeneratorState(Type type) => type.FullName!.StartsWith("System.Random", StringComparison.Ordinal);

    // Types whose every generic argument is the framework's exist once for both copies and can use their own equality.
    private static bool IsShared(Type type) =>
        !IsOurs(type) && (!type.IsGenericType || type.GetGenericArguments().All(IsShared))
        && (!type.IsArray || IsShared(type.GetElementType()!));

    private static bool IsScalar(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)
        || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type);

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Instance))
            {
                yield return f;
            }
        }
    }

    private static FieldInfo? CounterpartField(object? fresh, FieldInfo field) =>
        fresh == null ? null : InstanceFields(fresh.GetType()).FirstOrDefault(f => f.Name == field.Name && f.DeclaringType!.FullName == field.DeclaringType!.FullName);

    // A captured primary-constructor parameter is writable in IL, but the code never assigns one.
    private static bool IsReadOnly(FieldInfo field) => field.IsInitOnly || (field.Name.StartsWith('<') && field.Name.EndsWith(">P", StringComparison.Ordinal));

    private enum Driven
    {
        Fixed,
        Driven,
        Stuck,
    }

    /// <summary>Changes what a readonly slot holds: collections get an entry, our objects have their fields driven.</summary>
    private Driven DriveContents(object? value, object? fresh, int depth, HashSet<object> seen, out string? why)
    {
        why = null;
        if (value == null || IsScalar(value.GetType()) || depth > MaxDepth || !seen.Add(value))
        {
            return Driven.Fixed;
        }

        var type = value.GetType();
        if (IsGeneric(type, typeof(Lazy<>)))
        {
            why = "a lazy value keeps what it made through every reset; make it in the run, or mark the field kept and say why";
            return Driven.Stuck;
        }

        switch (value)
        {
            case StringBuilder text:
                text.Append('~');
                return Driven.Driven;
            case System.Random random:
                random.Next();
                return Driven.Driven;
            case Array array:
                if (array.Length == 0)
                {
                    return Driven.Fixed;
                }

                array.SetValue(StandIn(type.GetElementType()!, fresh is Array { Length: > 0 } f ? f.GetValue(0) : null), 0);
                return Driven.Driven;
        }

        if (IsGeneric(type, typeof(ConditionalWeakTable<,>)))
        {
            var arguments = type.GetGenericArguments();
            var key = StandIn(arguments[0], null)!;
            standInKeys.Add(key);
            type.GetMethod("AddOrUpdate")!.Invoke(value, [key, StandIn(arguments[1], null)]);
            return Driven.Driven;
        }

        if (!IsOurs(type) && value is IEnumerable items)
        {
            if (AddEntry(value))
            {
                return Driven.Driven;
            }

            // A read-only collection: its entries may still hold things that change.
            var freshItems = (fresh as IEnumerable)?.Cast<object?>().ToList();
            return DriveAll(items.Cast<object?>().Select((item, i) => (item, freshItems?.ElementAtOrDefault(i))), depth, seen, out why);
        }

        if (!IsOurs(type) && !IsTupleLike(type))
        {
            return Driven.Fixed;
        }

        // Our objects, tuples and our structs: a struct read from a readonly slot is a copy, so only what it refers to can change.
        var result = Driven.Fixed;
        foreach (var field in InstanceFields(type))
        {
            var counterpart = CounterpartField(fresh, field);
            var freshValue = counterpart?.GetValue(fresh);
            if (type.IsValueType || IsReadOnly(field))
            {
                var inner = DriveContents(field.GetValue(value), freshValue, depth + 1, seen, out var innerWhy);
                if (inner == Driven.Stuck)
                {
                    why = $".{field.Name}: {innerWhy}";
                    return Driven.Stuck;
                }

                result = inner == Driven.Driven ? Driven.Driven : result;
            }
            else
            {
                field.SetValue(value, StandIn(field.FieldType, freshValue));
                result = Driven.Driven;
            }
        }

        return result;
    }

    private Driven DriveAll(IEnumerable<(object? Item, object? Fresh)> items, int depth, HashSet<object> seen, out string? why)
    {
        why = null;
        var result = Driven.Fixed;
        foreach (var (item, fresh) in items)
        {
            var inner = DriveContents(item, fresh, depth + 1, seen, out why);
            if (inner == Driven.Stuck)
            {
                return inner;
            }

            result = inner == Driven.Driven ? inner : result;
        }

        return result;
    }

    /// <summary>Adds a stand-in entry to a collection that takes one; false for read-only ones.</summary>
    private bool AddEntry(object collection)
    {
        var type = collection.GetType();
        if (collection is IDictionary { IsReadOnly: false, IsFixedSize: false } dictionary)
        {
            var (keyType, valueType) = DictionaryTypes(type);
            dictionary.Add(UnusedKey(keyType, dictionary), StandIn(valueType, null));
            return true;
        }

        if (collection is IList { IsReadOnly: false, IsFixedSize: false } list)
        {
            list.Add(StandIn(ElementType(type), null));
            return true;
        }

        var element = ElementType(type);
        var collectionOf = typeof(ICollection<>).MakeGenericType(element);
        if (collectionOf.IsAssignableFrom(type) && (bool)collectionOf.GetProperty("IsReadOnly")!.GetValue(collection)!)
        {
            return false;
        }

        var add = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name is "Add" or "Push" or "Enqueue" or "AddLast" && m.GetParameters() is [var p] && p.ParameterType == element);
        if (add == null)
        {
            return false;
        }

        add.Invoke(collection, [StandIn(element, null)]);
        return true;
    }

    private static Type ElementType(Type collection) =>
        collection.GetInterfaces().Append(collection).FirstOrDefault(i => IsGeneric(i, typeof(IEnumerable<>)))?.GetGenericArguments()[0] ?? typeof(object);

    private static (Type Key, Type Value) DictionaryTypes(Type dictionary)
    {
        var pair = ElementType(dictionary);
        return IsGeneric(pair, typeof(KeyValuePair<,>)) ? (pair.GetGenericArguments()[0], pair.GetGenericArguments()[1]) : (typeof(object), typeof(object));
    }

    private object UnusedKey(Type keyType, IDictionary dictionary)
    {
        for (var i = 0; i < 1000; i++)
        {
            var key = StandIn(keyType, null, variant: i)!;
            if (!dictionary.Contains(key))
            {
                return key;
            }
        }

        throw new InvalidOperationException($"no unused key of {keyType.Name} found");
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="fresh"/>: another number, the other flag, a stand-in object.</summary>
    private object? StandIn(Type type, object? fresh, int variant = 0)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return fresh == null ? StandIn(underlying, Activator.CreateInstance(underlying), variant) : null;
        }

        if (type.IsEnum)
        {
            var number = fresh == null ? 0 : Convert.ToInt64(fresh);
            return Enum.ToObject(type, number + 1 + variant);
        }

        var step = 1 + variant;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return !(bool)(fresh ?? false);
            case TypeCode.Char:
                return (char)((char)(fresh ?? '\0') + step);
            case TypeCode.String:
                return (string?)fresh + "~" + (variant == 0 ? "" : variant);
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64:
                var whole = Convert.ToInt64(fresh ?? 0);
                return Convert.ChangeType(whole > 100 ? whole - step : whole + step, type);
            case TypeCode.UInt64:
                return (ulong)(fresh ?? 0UL) + (ulong)step;
            case TypeCode.Single:
                return (float)(fresh ?? 0f) + step;
            case TypeCode.Double:
                return (double)(fresh ?? 0d) + step;
            case TypeCode.Decimal:
                return (decimal)(fresh ?? 0m) + step;
            case TypeCode.DateTime:
                var time = (DateTime)(fresh ?? default(DateTime));
                return time > DateTime.MaxValue.AddYears(-1) ? time.AddDays(-step) : time.AddDays(step);
        }

        if (type == typeof(TimeSpan))
        {
            return (TimeSpan)(fresh ?? TimeSpan.Zero) + TimeSpan.FromTicks(step);
        }

        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            // A method no code of ours has: compiled from a tree, returning the default.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, fresh is Array old ? old.Length + 1 + variant : variant);
            for (var i = 0; i < array.Length; i++)
            {
                array.SetValue(StandIn(element, null, i), i);
            }

            return array;
        }

        if (type == typeof(System.Random))
        {
            return new System.Random(271828 + variant);
        }

        if (type == typeof(TimeZoneInfo))
        {
            return TimeZoneInfo.CreateCustomTimeZone("stand-in", TimeSpan.FromMinutes(77 + variant), "stand-in", "stand-in");
        }

        if (type == typeof(Type))
        {
            return variant == 0 ? typeof(StandInKey) : typeof(StandInKey).MakeArrayType(variant);
        }

        if (type == typeof(object))
        {
            return new StandInKey(standInCount++);
        }

        if (type.IsInterface)
        {
            return CollectionStandIn(type, variant) ?? DispatchProxy.Create(type, typeof(StandInProxy));
        }

        if (type == typeof(Assembly))
        {
            return typeof(ResetCheck).Assembly;
        }

        if (type.IsAbstract)
        {
            // One of its own kind, the first by name.
            var kind = IsOurs(type) ? type.Assembly.GetTypes().Where(t => !t.IsAbstract && type.IsAssignableFrom(t) && !IsCompilerMade(t)).MinBy(t => t.FullName) : null;
            return kind != null ? StandIn(kind, fresh, variant) : throw new NotSupportedException($"no stand-in for the abstract {type.Name}");
        }

        if (type.IsValueType)
        {
            return StructStandIn(type, fresh, variant);
        }

        var made = IsOurs(type) ? Furnished(RuntimeHelpers.GetUninitializedObject(type))
            : type.GetConstructor(Type.EmptyTypes) == null ? RuntimeHelpers.GetUninitializedObject(type)
            : Activator.CreateInstance(type)!;
        if (made is IEnumerable && !IsOurs(type))
        {
            AddEntry(made);
        }
        else if (!IsOurs(type) && Difference(made, fresh) == null)
        {
            // A framework object that compares by type: none differs from one.
            return null;
        }
        else if (IsOurs(type) && variant == 0 && Difference(made, fresh) == null)
        {
            // As fresh as a fresh one: move one of its own fields.
            var field = InstanceFields(type).First();
            field.SetValue(made, StandIn(field.FieldType, CounterpartField(fresh, field)?.GetValue(fresh)));
        }

        return made;
    }

    /// <summary>
    /// One of our objects made without its constructor, which may register it somewhere, but with its collections
    /// empty rather than null, so a reset can walk it as it walks a real one.
    /// </summary>
    private static object Furnished(object made)
    {
        foreach (var field in InstanceFields(made.GetType()).Where(f => f.GetValue(made) == null))
        {
            var type = field.FieldType;
            if (type.IsArray)
            {
                field.SetValue(made, Array.CreateInstance(type.GetElementType()!, 0));
            }
            else if (IsFramework(type) && !type.IsAbstract && typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
            {
                field.SetValue(made, Activator.CreateInstance(type));
            }
        }

        return made;
    }

    private object? CollectionStandIn(Type type, int variant)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        Type? concrete = null;
        if (definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>)
            || definition == typeof(IList<>) || definition == typeof(ICollection<>))
        {
            concrete = typeof(List<>).MakeGenericType(arguments);
        }
        else if (definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IDictionary<,>))
        {
            concrete = typeof(Dictionary<,>).MakeGenericType(arguments);
        }
        else if (definition == typeof(IReadOnlySet<>) || definition == typeof(ISet<>))
        {
            concrete = typeof(HashSet<>).MakeGenericType(arguments);
        }

        if (concrete == null)
        {
            return null;
        }

        var made = Activator.CreateInstance(concrete)!;
        for (var i = 0; i <= variant; i++)
        {
            AddEntry(made);
        }

        return made;
    }

    private object StructStandIn(Type type, object? fresh, int variant)
    {
        var made = Activator.CreateInstance(type)!;
        foreach (var field in InstanceFields(type))
        {
            field.SetValue(made, StandIn(field.FieldType, CounterpartField(fresh, field)?.GetValue(fresh), variant));
            if (Difference(made, fresh) != null)
            {
                return made;
            }
        }

        throw new NotSupportedException($"no stand-in for {type.Name} that differs from {Show(fresh)}");
    }

    /// <summary>Null when <paramref name="now"/> holds what <paramref name="fresh"/> holds; else where and how they differ.</summary>
    private static string? Difference(object? now, object? fresh) =>
        Difference(now, fresh, 0, new HashSet<(object, object)>(PairComparer.Instance));

    // inSetting: inside a framework object, whose own framework objects go by type.
    private static string? Difference(object? now, object? fresh, int depth, HashSet<(object, object)> seen, bool inSetting = false)
    {
        if (now == null || fresh == null)
        {
            return now == null && fresh == null ? null : $": {Show(now)}, fresh {Show(fresh)}";
        }

        var type = now.GetType();
        var freshType = fresh.GetType();
        if (type.FullName != freshType.FullName)
        {
            return $": {Show(now)}, fresh {Show(fresh)}";
        }

        if (depth > MaxDepth || !seen.Add((now, fresh)))
        {
            return null;
        }

        var same = now switch
        {
            Delegate d => SameDelegate(d, (Delegate)fresh),
            Type t => t.FullName == ((Type)fresh).FullName,
            MemberInfo m => m.Name == ((MemberInfo)fresh).Name && m.DeclaringType?.FullName == ((MemberInfo)fresh).DeclaringType?.FullName,
            Assembly a => a.FullName == ((Assembly)fresh).FullName,
            Enum => Convert.ToInt64(now) == Convert.ToInt64(fresh),
            _ when IsScalar(type) => now.Equals(fresh),
            StringBuilder b => b.ToString() == fresh.ToString(),
            _ => (bool?)null,
        };
        if (same != null)
        {
            return same.Value ? null : $": {Show(now)}, fresh {Show(fresh)}";
        }

        if (IsGeneric(type, typeof(Lazy<>)))
        {
            var made = (bool)type.GetProperty("IsValueCreated")!.GetValue(now)!;
            return made == (bool)freshType.GetProperty("IsValueCreated")!.GetValue(fresh)! ? null : $": {(made ? "made" : "not made")}, fresh {(made ? "not made" : "made")}";
        }

        if (IsFramework(type))
        {
            if (now is IEnumerable items)
            {
                return CollectionDifference(items, (IEnumerable)fresh, depth, seen);
            }

            // Settings: by their own equality where they have one, else by their own fields (the objects those hold by
            // type). Generators and tuples go by their fields all the way.
            if (!IsGeneratorState(type) && !IsTupleLike(type) && IsShared(type))
            {
                var equals = type.GetMethod(nameof(Equals), [typeof(object)])!.DeclaringType;
                if (type.IsValueType || equals != typeof(object))
                {
                    return now.Equals(fresh) ? null : $": {Show(now)}, fresh {Show(fresh)}";
                }

                if (inSetting)
                {
                    return null;
                }

                inSetting = true;
            }
        }

        foreach (var field in InstanceFields(type))
        {
            var counterpart = CounterpartField(fresh, field);
            if (counterpart == null)
            {
                return $": no field {field.Name} in the fresh {freshType.Name}";
            }

            if (Difference(field.GetValue(now), counterpart.GetValue(fresh), depth + 1, seen, inSetting) is { } how)
            {
                return "." + field.Name.Replace("k__BackingField", "").Trim('<', '>') + how;
            }
        }

        return null;
    }

    // Tuples and pairs compare their items with the framework's default equality, which cannot see across the two copies.
    private static bool IsTupleLike(Type type) =>
        type.IsGenericType && type.IsValueType && (type.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal)
            || IsGeneric(type, typeof(KeyValuePair<,>)));

    private static string? CollectionDifference(IEnumerable now, IEnumerable fresh, int depth, HashSet<(object, object)> seen)
    {
        var a = now.Cast<object?>().ToList();
        var b = fresh.Cast<object?>().ToList();
        if (a.Count != b.Count)
        {
            return $": {Show(now)}, fresh {Show(fresh)}";
        }

        var unordered = now is IDictionary || now.GetType().GetInterfaces().Any(i => IsGeneric(i, typeof(ISet<>)) || IsGeneric(i, typeof(IReadOnlySet<>)))
            || IsGeneric(now.GetType(), typeof(ConditionalWeakTable<,>));
        for (var i = 0; i < a.Count; i++)
        {
            var item = a[i];
            if (unordered)
            {
                // Each try on a copy of what was seen: a failed try must not leave its pairs counted as alike.
                if (!b.Any(other => Difference(item, other, depth + 1, new HashSet<(object, object)>(seen, PairComparer.Instance)) == null))
                {
                    return $": {Show(item)} is not in the fresh {Show(fresh)}";
                }
            }
            else if (Difference(item, b[i], depth + 1, seen) is { } how)
            {
                return $"[{i}]{how}";
            }
        }

        return null;
    }

    private static bool SameDelegate(Delegate now, Delegate fresh)
    {
        var a = now.GetInvocationList();
        var b = fresh.GetInvocationList();
        return a.Length == b.Length && a.Zip(b).All(p =>
            p.First.Method.Name == p.Second.Method.Name && p.First.Method.DeclaringType?.FullName == p.Second.Method.DeclaringType?.FullName);
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        string text => '"' + text + '"',
        Delegate d => string.Join("+", d.GetInvocationList().Select(x => (x.Method.DeclaringType?.Name ?? "(stand-in)") + "." + x.Method.Name)),
        ICollection c => $"{TypeName(value.GetType())} of {c.Count}",
        IEnumerable e when !IsOurs(value.GetType()) => $"{TypeName(value.GetType())} of {e.Cast<object>().Count()}",
        _ when value.GetType().IsPrimitive || value is Enum || value is decimal => value.ToString()!,
        _ => TypeName(value.GetType()) + (value.GetType().GetMethod(nameof(ToString), Type.EmptyTypes)!.DeclaringType is { } at
            && at != typeof(object) && at != typeof(ValueType) ? " " + value : ""),
    };

    private static string TypeName(Type type) =>
        type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">" : type.Name;

    /// <summary>An object no code of ours has seen, for keys and untyped slots.</summary>
    private sealed record StandInKey(int Number);

    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((object, object) pair) => HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Item1), RuntimeHelpers.GetHashCode(pair.Item2));
    }

    /// <summary>Loads our assemblies afresh from the test's folder; everything else is shared with the running copies.</summary>
    private sealed class SideContext(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(folder, name.Name + ".dll");
            return name.Name!.StartsWith("Tazzle.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}

/// <summary>Stands in for any interface: every call does nothing and answers the default; it notes being disposed.</summary>
public class StandInProxy : DispatchProxy
{
    public bool Disposed { get; private set; }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        Disposed |= targetMethod?.Name == nameof(IDisposable.Dispose);
        return targetMethod?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}
