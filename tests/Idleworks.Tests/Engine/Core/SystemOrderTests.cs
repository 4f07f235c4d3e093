/*
 * Creates the same ten systems in three different orders and checks that the runtime lists them in
 * one fixed order each time. Two small game systems also record their frame calls in Steps, which
 * shows that real stepping follows the list.
 */
namespace Idleworks.Tests.Engine.Core;

/// <summary>The engine's systems step in one documented order, whichever a scene creates first.</summary>
public sealed class SystemOrderTests
{
    static readonly List<string> Steps = new();

    sealed class AlphaGameSystem : IRuntimeSystem
    {
        public void OnFrame(float delta) => Steps.Add("alpha");
    }

    sealed class BetaGameSystem : IRuntimeSystem
    {
        public void OnFrame(float delta) => Steps.Add("beta");
    }

    /// <summary>
    /// GetSystem creates a system on first request, so running these in a given order sets the
    /// creation order. Beta stands before Alpha here but after it in Expected.
    /// </summary>
    static readonly Action<EngineRuntime>[] Creators =
    {
        static rt => rt.GetSystem<RenderRegistry>(),
        static rt => rt.GetSystem<BetaGameSystem>(),
        static rt => rt.GetSystem<UiSystem>(),
        static rt => rt.GetSystem<AnimatorSystem>(),
        static rt => rt.GetSystem<AlphaGameSystem>(),
        static rt => rt.GetSystem<TweenSystem>(),
        static rt => rt.GetSystem<AudioSystem>(),
        static rt => rt.GetSystem<NavigationWorld>(),
        static rt => rt.GetSystem<PhysicsWorld>(),
        static rt => rt.GetSystem<DesktopAdMediation>(),
    };

    /// <summary>
    /// Game systems step after the engine's own ones but before RenderRegistry, so rendering sees
    /// the results of their frame.
    /// </summary>
    static readonly string[] Expected =
    {
        nameof(PhysicsWorld), nameof(NavigationWorld), nameof(TweenSystem), nameof(AnimatorSystem), nameof(UiSystem),
        nameof(AudioSystem), nameof(DesktopAdMediation), nameof(AlphaGameSystem), nameof(BetaGameSystem), nameof(RenderRegistry),
    };

    [Theory]
    [InlineData("as listed")]
    [InlineData("reversed")]
    [InlineData("shuffled")]
    public void Systems_step_in_the_fixed_order_whatever_order_they_were_created_in(string creation)
    {
        // The shuffle is repeatable: 7 and 10 share no factor, so index * 7 % 10 gives each entry
        // its own key. Sorting by it creates entries 0, 3, 6, 9, 2, 5, 8, 1, 4, 7.
        var order = creation switch
        {
            "reversed" => Creators.Reverse().ToArray(),
            "shuffled" => Creators.OrderBy(c => Array.IndexOf(Creators, c) * 7 % Creators.Length).ToArray(),
            _ => Creators,
        };
        using var host = HeadlessHost.Create();
        foreach (var create in order) create(host.Runtime);

        Assert.Equal(Expected, host.Runtime.Systems.Select(s => s.GetType().Name));

        // The list is static and shared by the three cases, so entries of an earlier case have to
        // go first.
        Steps.Clear();
        host.Step();
        Assert.Equal(new[] { "alpha", "beta" }, Steps);
    }
}
