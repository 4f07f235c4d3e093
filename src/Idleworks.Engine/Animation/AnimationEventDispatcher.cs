using System.Collections.Concurrent;
using System.Reflection;

namespace Idleworks.Engine.Animation;

/// <summary>
/// Calls an animation event's method by name on every component of an object that declares one. Lookups are cached per
/// component type and method name, and argument arrays are kept on the event mark, so a firing event costs a reflection
/// call and nothing more.
/// </summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Most passes of a looping clip whose events one step fires: a tiny clip under a long frame cannot stall the frame,
    /// and the older passes of the stall are skipped.
    /// </summary>
    public const int MaxPassesPerStep = 8;

    /// <summary>What fires events: it is told of events nobody hears and says whether firing may go on.</summary>
    public interface IPlayer
    {
        /// <summary>False once a receiver has stopped, switched or disabled the playback: the rest of the step is dropped.</summary>
        bool KeepsFiring { get; }

        void Unheard(AnimationEventMark mark);
    }

    /// <summary>
    /// Fires the events whose moment lies between <paramref name="from"/> and <paramref name="to"/>, both in passes of the
    /// clip (1.25 is a quarter into the second pass), in time order within each pass; a moment at <paramref name="from"/>
    /// counts only when <paramref name="inclusiveStart"/>. A clip played once passes its moments in its first pass only.
    /// </summary>
    public static void FirePassed(IPlayer player, SceneObject owner, List<AnimationEventMark> events, float from, float to,
        bool inclusiveStart, bool looping)
    {
        if (events.Count == 0 || !(to > from || inclusiveStart)) return;
        int firstPass = (int)MathF.Floor(from);
        int lastPass = (int)MathF.Floor(to);
        if (!looping) firstPass = lastPass = 0;
        else if (lastPass - firstPass >= MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep + 1;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e == null) continue;
                float at = pass + Math.Clamp(e.Time, 0f, 1f);
                bool passed = inclusiveStart ? from <= at && at <= to : from < at && at <= to;
                if (!passed) continue;
                if (Send(owner, e) == 0) player.Unheard(e);
                if (!player.KeepsFiring) return;
            }
        }
    }

    enum ArgKind { None, String, Float, Int, Mark }

    sealed class Receiver
    {
        public MethodInfo? Method;
        public ArgKind Kind;
    }

    static readonly ConcurrentDictionary<(Type, string), Receiver> Cache = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Calls the mark's method on the object's components; returns how many received it.</summary>
    public static int Send(SceneObject obj, AnimationEventMark mark)
    {
        if (string.IsNullOrEmpty(mark.Method)) return 0;
        int received = 0;
        var comps = obj.Components;
        // A receiver may add or remove components; only those present when the event fired get it.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var r = Resolve(c.GetType(), mark.Method);
            if (r.Method == null) continue;
            received++;
            try { r.Method.Invoke(c, Arguments(mark, r.Kind)); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, "animation event " + mark.Method + " of " + c); }
            catch (Exception ex) { Log.Exception(ex, "animation event " + mark.Method + " of " + c); }
        }
        return received;
    }

    static object?[]? Arguments(AnimationEventMark mark, ArgKind kind)
    {
        switch (kind)
        {
            case ArgKind.None:
                return null;
            case ArgKind.String:
                mark.StringArgs ??= new object?[1];
                mark.StringArgs[0] = mark.StringArgument;
                return mark.StringArgs;
            case ArgKind.Float:
                // Re-box only when the value was edited since the last call.
                if (mark.FloatArgs == null || (float)mark.FloatArgs[0]! != mark.FloatArgument) mark.FloatArgs = new object?[] { mark.FloatArgument };
                return mark.FloatArgs;
            case ArgKind.Int:
                if (mark.IntArgs == null || (int)mark.IntArgs[0]! != mark.IntArgument) mark.IntArgs = new object?[] { mark.IntArgument };
                return mark.IntArgs;
            default:
                return mark.MarkArgs ??= new object?[] { mark };
        }
    }

    static Receiver Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        // Prefer the method without arguments, then the typed forms, like a message sent by name.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return new Receiver { Method = m, Kind = ArgKind.None };
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                if (pt == typeof(string)) return new Receiver { Method = m, Kind = ArgKind.String };
                if (pt == typeof(float)) return new Receiver { Method = m, Kind = ArgKind.Float };
                if (pt == typeof(int)) return new Receiver { Method = m, Kind = ArgKind.Int };
                if (pt == typeof(AnimationEventMark)) return new Receiver { Method = m, Kind = ArgKind.Mark };
            }
        }
        return new Receiver();
    });
}
