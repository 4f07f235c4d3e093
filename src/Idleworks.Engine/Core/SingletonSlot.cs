namespace Idleworks.Engine.Core;

/// <summary>
/// The one way this code base holds a single instance of a kind. A class keeps its public static <c>Instance</c> (other
/// code reads it by that name) and backs it with a slot:
/// <code>
/// static readonly SingletonSlot&lt;CJobRunner&gt; s_instance = new();
/// public static CJobRunner? Instance { get => s_instance.Value; set => s_instance.Value = value; }
/// protected override void OnCreated() { s_instance.Claim(this); ... }
/// protected override void OnDestroyed() { s_instance.Release(this); ... }
/// </code>
/// A persistent manager claims with <c>keepFirst: true</c> so that the copy in a reloaded scene leaves the first one in
/// place. Every slot is cleared when the running engine shuts down (<see cref="EngineRuntime.Shutdown"/>), so nothing of
/// one run leaks into the next: tests keep no list of statics to reset, and a new host starts clean.
/// Plain (non-component) singletons created on first use hold themselves in a slot too and need no release.
/// </summary>
public sealed class SingletonSlot<T> : ISingletonSlot where T : class
{
    public SingletonSlot() => SingletonSlots.Register(this);

    /// <summary>The held instance, or null.</summary>
    public T? Value { get; set; }

    /// <summary>
    /// Makes <paramref name="candidate"/> the instance. With <paramref name="keepFirst"/> an instance already held (and,
    /// for components, not destroyed) stays and the call returns false.
    /// </summary>
    public bool Claim(T candidate, bool keepFirst = false)
    {
        if (keepFirst && IsHeld()) return ReferenceEquals(Value, candidate);
        Value = candidate;
        return true;
    }

    /// <summary>Clears the slot if it holds <paramref name="candidate"/>; a later instance's claim is left alone.</summary>
    public void Release(T candidate)
    {
        if (ReferenceEquals(Value, candidate)) Value = null;
    }

    /// <summary>The held instance, created with <paramref name="create"/> when there is none.</summary>
    public T GetOrCreate(Func<T> create) => Value ??= create();

    bool IsHeld() => Value is Component c ? Component.Exists(c) : Value != null;

    void ISingletonSlot.Clear() => Value = null;
}

/// <summary>A slot the runtime can clear without knowing its kind.</summary>
public interface ISingletonSlot
{
    void Clear();
}

/// <summary>Every singleton slot and process-wide reset of the program; all cleared at engine shutdown.</summary>
public static class SingletonSlots
{
    static readonly List<ISingletonSlot> s_slots = new();
    static readonly List<Action> s_resets = new();

    internal static void Register(ISingletonSlot slot)
    {
        lock (s_slots) s_slots.Add(slot);
    }

    /// <summary>
    /// Registers process-wide state other than a slot (a lookup table, a clock, a service stand-in) to be put back to its
    /// start value at shutdown. Register once, from a static constructor or field initializer.
    /// </summary>
    public static void OnReset(Action reset)
    {
        lock (s_slots) s_resets.Add(reset);
    }

    /// <summary>Clears every slot and runs every registered reset.</summary>
    public static void ResetAll()
    {
        ISingletonSlot[] slots;
        Action[] resets;
        lock (s_slots)
        {
            slots = s_slots.ToArray();
            resets = s_resets.ToArray();
        }
        foreach (var s in slots) s.Clear();
        foreach (var r in resets) r();
    }
}
