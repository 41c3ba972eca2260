/*
 * Tracks the engine's objects and components in flat lists and takes each component from Awake to
 * OnDestroy. A new component enters through OnComponentAdded, which files it for updates and
 * activates it, or defers that while a build is open; activation sends Awake and OnEnable and
 * queues Start. Each frame, EngineLoop calls RunStarts, RunUpdates, RunLateUpdates and
 * FlushDestroyed in that order. Destroy only marks and queues, while FlushDestroyed sends the last
 * callbacks and then drops the entries. The state is static and taken without locks, so calls
 * belong on one thread.
 */
using System.Buffers;
using System.Reflection;

namespace Tazzle.Engine;

/// <summary>Every live object and component, and the bookkeeping of their lifecycle.</summary>
internal static class World
{
    private static readonly List<GameObject> Objects = [];
    private static readonly List<Component> Updaters = [];
    private static readonly List<Component> LateUpdaters = [];
    /// <summary>
    /// Components whose Start is still due; the StartQueued flag on a component keeps it from being
    /// listed twice.
    /// </summary>
    private static readonly List<Component> StartQueue = [];
    private static readonly List<Component> DeferredAwake = [];
    /// <summary>
    /// Only the object passed to Destroy is listed; its descendants are marked and reached through
    /// the tree at teardown.
    /// </summary>
    private static readonly List<GameObject> DestroyedObjects = [];
    private static readonly List<Component> DestroyedComponents = [];
    [KeptAcrossResets("whether a component type overrides Update and LateUpdate, looked up once per type: a fact of the code, alike in every run")]
    private static readonly Dictionary<Type, (bool Update, bool Late)> Overrides = [];
    /// <summary>
    /// BeginBuild calls not yet matched by EndBuild; while above zero, activation is put off.
    /// </summary>
    private static int buildDepth;
    /// <summary>
    /// Set by teardown, so the scans over the full lists run only when something was removed.
    /// </summary>
    private static bool compactNeeded;
    private static int peakObjectCount;

    /// <summary>
    /// Counts destroyed objects too until FlushDestroyed removes them.
    /// </summary>
    public static int ObjectCount => Objects.Count;

    /// <summary>
    /// Bumped whenever an object or component is destroyed, wakes, goes active or inactive, or a component
    /// list changes, so a cache of who hears what can tell it is stale with one compare.
    /// </summary>
    public static int Changes { get; private set; }

    /// <summary>The most objects alive at the end of a frame since the last clear.</summary>
    public static int PeakObjectCount => peakObjectCount;

    /// <summary>
    /// The live list, not a copy: a walk whose body may register or flush objects needs its own
    /// copy.
    /// </summary>
    public static IReadOnlyList<GameObject> AllObjects => Objects;

    public static void Register(GameObject go) => Objects.Add(go);

    public static void Change() => Changes++;

    /// <summary>
    /// Position among the parentless objects in registration order, or -1 when t is not registered.
    /// With root A, its child B and root C registered in that order, C gives 1, since B is passed
    /// over without being counted.
    /// </summary>
    public static int RootIndex(Transform t)
    {
        var i = 0;
        foreach (var o in Objects)
        {
            if (o.Transform == t)
            {
                return i;
            }

            if (o.Transform.Parent == null)
            {
                i++;
            }
        }

        return -1;
    }

    /// <summary>While building a template or scene, Awake/OnEnable wait until the whole tree exists.</summary>
    public static void BeginBuild() => buildDepth++;

    /// <summary>
    /// Only the outermost call does the work: with two builds open the depth goes from 2 to 1 and
    /// returns, and the next call takes it to 0 and activates the batch.
    /// </summary>
    public static void EndBuild()
    {
        if (--buildDepth > 0)
        {
            return;
        }

        // Activating may build again and defer more, so the batch is taken out first, into a rented array.
        var count = DeferredAwake.Count;
        var pending = ArrayPool<Component>.Shared.Rent(count);
        DeferredAwake.CopyTo(pending);
        DeferredAwake.Clear();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = pending[i];
                // Checked per component, as an Awake earlier in the batch can destroy or switch
                // off a later one. One skipped as inactive is activated by ActivateTree when its
                // object goes active.
                if (!c.DestroyRequested && c.GameObject.ActiveInHierarchy)
                {
                    Activate(c);
                }
            }
        }
        finally
        {
            // Cleared, so the pool keeps no scene alive.
            ArrayPool<Component>.Shared.Return(pending, clearArray: true);
        }
    }

    public static void OnComponentAdded(Component c)
    {
        var type = c.GetType();
        if (!Overrides.TryGetValue(type, out var o))
        {
            o = (IsOverridden(type, nameof(Component.Update), Type.EmptyTypes), IsOverridden(type, nameof(Component.LateUpdate), Type.EmptyTypes));
            Overrides[type] = o;
        }

        // Filed whether or not the component is active; the update loops test its state on each
        // pass.
        if (o.Update)
        {
            Updaters.Add(c);
        }

        if (o.Late)
        {
            LateUpdaters.Add(c);
        }

        // Deferred even on an inactive object, as EndBuild checks the state again. Outside a
        // build, a component on an inactive object waits for ActivateTree.
        if (buildDepth > 0)
        {
            DeferredAwake.Add(c);
        }
        else if (c.GameObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    /// <summary>
    /// ActiveInHierarchy must already hold the new state: SetParent refreshes it first, and
    /// ActivateTree returns at once on an object that still reads as inactive.
    /// </summary>
    public static void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (active)
        {
            ActivateTree(root);
        }
        else
        {
            DeactivateTree(root);
        }
    }

    public static void Enable(Component c)
    {
        if (c.EnabledState)
        {
            return;
        }

        // EnabledState means OnEnable was sent with no OnDisable since. It is set before the
        // message, so a nested Enable from within OnEnable returns at once.
        c.EnabledState = true;
        UiQuery.Changed();
        Send(c, Message.OnEnable);
        QueueStart(c);
    }

    public static void Disable(Component c)
    {
        if (!c.EnabledState)
        {
            return;
        }

        // The component may still sit in StartQueue; RunStarts passes over it, and the next Enable
        // queues it again.
        c.EnabledState = false;
        UiQuery.Changed();
        Send(c, Message.OnDisable);
    }

    public static void Destroy(GameObject go)
    {
        if (go.DestroyRequested)
        {
            return;
        }

        // The marks take effect at once, so updates skip the whole tree for the rest of the frame,
        // while OnDisable and OnDestroy wait for FlushDestroyed.
        MarkDestroyed(go);
        DestroyedObjects.Add(go);
    }

    public static void Destroy(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("A transform is removed only with its object.");
        }

        if (c.DestroyRequested)
        {
            return;
        }

        c.DestroyRequested = true;
        Change();
        DestroyedComponents.Add(c);
    }

    public static void RunStarts()
    {
        // Count is read on each pass, so a component enabled by another's Start gets its own Start
        // in the same run.
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            // Cleared before the checks, so a component skipped here as disabled can be queued
            // again later.
            c.StartQueued = false;
            if (c.Started || !c.EnabledState || c.DestroyRequested)
            {
                continue;
            }

            c.Started = true;
            Send(c, Message.Start);
        }

        StartQueue.Clear();
    }

    public static void RunUpdates()
    {
        // Taken once, so components added by an Update are not visited until the next frame.
        var count = Updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = Updaters[i];
            if (c.EnabledState && c.Started && !c.DestroyRequested)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    Log.Error($"{c.GetType().Name}.Update on {c.GameObject.Name} failed: {e}");
                }
            }
        }
    }

    public static void RunLateUpdates()
    {
        var count = LateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = LateUpdaters[i];
            if (c.EnabledState && c.Started && !c.DestroyRequested)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception e)
                {
                    Log.Error($"{c.GetType().Name}.LateUpdate on {c.GameObject.Name} failed: {e}");
                }
            }
        }
    }

    /// <summary>End of frame: tear down what was destroyed during it.</summary>
    public static void FlushDestroyed()
    {
        // Teardown callbacks may destroy more; loop until nothing is left.
        while (DestroyedObjects.Count > 0 || DestroyedComponents.Count > 0)
        {
            var comps = Snapshot(DestroyedComponents);
            DestroyedComponents.Clear();
            foreach (var c in comps)
            {
                TeardownComponent(c);
                // Removed only after its teardown, so OnDisable and OnDestroy still find the
                // component on its object.
                c.GameObject.Components.Remove(c);
                c.GameObject.ComponentsVersion++;
                Change();
            }

            Release(comps);
            var objs = Snapshot(DestroyedObjects);
            DestroyedObjects.Clear();
            foreach (var go in objs)
            {
                TeardownTree(go);
                // Detached after its callbacks, which can thus still reach the parent. A child
                // destroyed before its parent in the same frame is already gone from it when the
                // parent's tree is torn down.
                go.Transform.DetachOnTeardown();
            }

            Release(objs);

            compactNeeded = true;
        }

        if (compactNeeded)
        {
            // Safe to drop by mark alone only here, after the loop has torn down all that was
            // queued.
            Objects.RemoveAll(o => o.DestroyRequested);
            Updaters.RemoveAll(c => c.TornDown);
            LateUpdaters.RemoveAll(c => c.TornDown);
            compactNeeded = false;
        }

        // Measured after removal: 10 objects, 5 more spawned and 7 destroyed in one frame count as
        // 8, not 15.
        peakObjectCount = Math.Max(peakObjectCount, Objects.Count);
    }

    /// <summary>Destroys at once every object not kept across loads (a scene change).</summary>
    public static void UnloadScene() => DestroyRootsNow(includeKept: false);

    /// <summary>Destroys every object at once, kept ones included, with their OnDisable and OnDestroy.</summary>
    public static void DestroyAll() => DestroyRootsNow(includeKept: true);

    public static void NotifyApplicationQuit()
    {
        // Both lists are copied, as a handler may create or destroy things. Components on inactive
        // objects are told too, provided they once woke.
        foreach (var go in Objects.ToArray())
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c.Awoken && !c.DestroyRequested)
                {
                    Send(c, Message.OnApplicationQuit);
                }
            }
        }
    }

    public static T? FindFirst<T>() where T : class
    {
        foreach (var go in Objects)
        {
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            var c = go.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches base classes and interfaces, and includes disabled components as long as their
    /// object is active. Results follow registration order.
    /// </summary>
    public static List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var go in Objects)
        {
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in go.Components)
            {
                if (c is T t && !c.DestroyRequested)
                {
                    result.Add(t);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Forgets everything without sending a callback; DestroyAll is the way to have OnDisable and
    /// OnDestroy run first. Overrides stays, as it depends only on types.
    /// </summary>
    public static void Clear()
    {
        Objects.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        StartQueue.Clear();
        DeferredAwake.Clear();
        DestroyedObjects.Clear();
        DestroyedComponents.Clear();
        buildDepth = 0;
        compactNeeded = false;
        peakObjectCount = 0;
        Changes = 0;
        Transform.ResetReparents();
    }

    /// <summary>Calls <paramref name="call"/> for <paramref name="c"/>; a failure is logged and the frame goes on.</summary>
    public static void Guard(Component c, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{what} on {c.GameObject.Name} failed: {e}");
        }
    }

    /// <summary>Calls one lifecycle message; a failure is logged and the frame goes on. A switch, not a delegate: objects come and go every frame.</summary>
    private static void Send(Component c, Message message)
    {
        try
        {
            switch (message)
            {
                case Message.Awake:
                    c.Awake();
                    break;
                case Message.OnEnable:
                    c.OnEnable();
                    break;
                case Message.Start:
                    c.Start();
                    break;
                case Message.OnDisable:
                    c.OnDisable();
                    break;
                case Message.OnDestroy:
                    c.OnDestroy();
                    break;
                case Message.OnApplicationQuit:
                    c.OnApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{message} on {c.GameObject.Name} failed: {e}");
        }
    }

    /// <summary>A copy of <paramref name="items"/> to walk while the callbacks it reaches change them, in a pooled array that <see cref="Release{T}"/> hands back.</summary>
    private static ArraySegment<T> Snapshot<T>(ReadOnlySpan<T> items)
    {
        // The pool may hand out a longer array than asked for, so the segment limits the walk to
        // the items copied.
        var copy = ArrayPool<T>.Shared.Rent(items.Length);
        items.CopyTo(copy);
        return new ArraySegment<T>(copy, 0, items.Length);
    }

    /// <inheritdoc cref="Snapshot{T}(ReadOnlySpan{T})"/>
    private static ArraySegment<T> Snapshot<T>(IReadOnlyList<T> items)
    {
        var copy = ArrayPool<T>.Shared.Rent(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            copy[i] = items[i];
        }

        return new ArraySegment<T>(copy, 0, items.Count);
    }

    /// <summary>
    /// Call it once, after the walk: from then on another Snapshot may be given the same array.
    /// </summary>
    private static void Release<T>(ArraySegment<T> snapshot) => ArrayPool<T>.Shared.Return(snapshot.Array!, clearArray: true);

    private static void Activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the message, so a nested activation cannot wake the component twice. Send
            // swallows exceptions, so a component whose Awake failed still goes on to be enabled.
            c.Awoken = true;
            Change();
            Send(c, Message.Awake);
            // Awake may have destroyed the component or switched its object off. In the second
            // case a later activation skips Awake and goes straight to Enable.
            if (c.DestroyRequested || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled)
        {
            Enable(c);
        }
    }

    /// <summary>
    /// Wakes an object's own components before its children's. The test at each level also stops
    /// the walk at a child that is switched off itself.
    /// </summary>
    private static void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var comps = Snapshot(go.Components.AsSpan());
        foreach (var c in comps)
        {
            if (buildDepth > 0)
            {
                // OnComponentAdded may have deferred it already in this build.
                if (!DeferredAwake.Contains(c))
                {
                    DeferredAwake.Add(c);
                }
            }
            else if (!c.DestroyRequested && go.ActiveInHierarchy)
            {
                Activate(c);
            }
        }

        Release(comps);
        var children = Snapshot(go.Transform.Children);
        foreach (var child in children)
        {
            ActivateTree(child.GameObject);
        }

        Release(children);
    }

    private static void DeactivateTree(GameObject go)
    {
        // OnDisable may add components; walk a snapshot.
        var comps = Snapshot(go.Components.AsSpan());
        foreach (var c in comps)
        {
            // Routines stop even on a component that is not enabled.
            c.StopAllRoutines();
            if (c.EnabledState)
            {
                Disable(c);
            }
        }

        Release(comps);
        var children = Snapshot(go.Transform.Children);
        foreach (var child in children)
        {
            // A child switched off itself was already inactive, so there is nothing below it to
            // disable.
            if (child.GameObject.ActiveSelf)
            {
                DeactivateTree(child.GameObject);
            }
        }

        Release(children);
    }

    private static void QueueStart(Component c)
    {
        // Start runs once in a component's life, however often it is disabled and enabled again.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            StartQueue.Add(c);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.DestroyRequested = true;
        Change();
        go.RefreshActiveInHierarchy();
        // These components do not enter DestroyedComponents; TeardownTree reaches them through
        // their object.
        foreach (var c in go.Components)
        {
            c.DestroyRequested = true;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].GameObject);
        }
    }

    /// <summary>
    /// Children go first, the reverse of activation, so a child's OnDestroy runs before its
    /// parent's components are torn down.
    /// </summary>
    private static void TeardownTree(GameObject go)
    {
        var children = Snapshot(go.Transform.Children);
        foreach (var child in children)
        {
            TeardownTree(child.GameObject);
        }

        Release(children);
        var comps = Snapshot(go.Components.AsSpan());
        foreach (var c in comps)
        {
            TeardownComponent(c);
        }

        Release(comps);
    }

    private static void TeardownComponent(Component c)
    {
        // Makes a repeated call harmless, so OnDestroy is sent only once.
        if (c.TornDown)
        {
            return;
        }

        c.TornDown = true;
        c.StopAllRoutines();
        if (c.EnabledState)
        {
            Disable(c);
        }

        // A component that never woke gets no OnDestroy, as it had no Awake to undo.
        if (c.Awoken)
        {
            Send(c, Message.OnDestroy);
        }

        compactNeeded = true;
    }

    private static void DestroyRootsNow(bool includeKept)
    {
        foreach (var go in Objects.ToArray())
        {
            // Only roots are tested, since Destroy marks the whole tree: a kept object below a
            // root that is not kept goes with it.
            if (go.Transform.Parent == null && (includeKept || !go.KeepAcrossLoads))
            {
                Destroy(go);
            }
        }

        FlushDestroyed();
    }

    /// <summary>Whether <paramref name="type"/> overrides the <see cref="Component"/> message <paramref name="method"/>.</summary>
    internal static bool IsOverridden(Type type, string method, Type[] parameters)
    {
        // Finds the most derived version, so a class that inherits an override from a base other
        // than Component counts as overriding too.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// The names match the methods of Component, as Send prints them in its error log.
    /// </summary>
    private enum Message
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }
}
