/*
 * Builds small level-end platforms out of box colliders, steps the engine and checks what the
 * creator and its sections did. Platform assembles the scene and Sections reads the children back,
 * so a test can change a section before the first step and see the change take effect. The layout
 * and the labels are produced during that step, not while the objects are configured, which is why
 * the tests step before asserting. The trigger test calls the listener directly and so needs no
 * physics contact.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.UI;

namespace Idleworks.Tests.App.Runner;

/// <summary>The level-end platform: section values and labels, the end-to-end layout, lighting up and the enter event.</summary>
public sealed class LevelEndPlatformTests : IDisposable
{
    readonly WidgetRig _rig = new();
    readonly Material _passive = new("Passive");
    readonly Material _active = new("Active");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs after the rig field is
    /// made and before the test body, and tests share no scene objects.
    /// </summary>
    public LevelEndPlatformTests() => new SceneObject("EventSystem").AddComponent<CSubjectCreator>();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes one child section per length. A length becomes the collider's X size while Y and Z
    /// stay 0.2 and 4, so the lengths matter for a platform laid along x and not for one laid along
    /// z. With no lengths the creator gets no sections at all.
    /// </summary>
    CLevelEndPlatformCreatorBase Platform(Vector3 at, Vector3 align, params float[] lengths)
    {
        var root = new SceneObject("Platform");
        root.Transform.Position = at;
        for (int i = 0; i < lengths.Length; i++)
        {
            var obj = new SceneObject("Section " + i, root.Transform);
            obj.AddComponent<BoxCollider>().Size = new Vector3(lengths[i], 0.2f, 4f);
            var label = _rig.Add<UiText>("Label " + i);
            var platform = obj.AddComponent<ShapeRenderer>();
            _rig.Configure<CLevelEndPlatformSectionBase>(obj, s =>
            {
                s.LevelCountText = label;
                s.Platform = platform;
                s.PassiveMaterial = _passive;
                s.ActiveMaterial = _active;
                s.Prefix = "x";
            });
        }
        return _rig.Configure<CLevelEndPlatformCreatorBase>(root, c =>
        {
            c.BeginningEndSectionValue = 1f;
            c.AlignDirection = align;
        });
    }

    static CLevelEndPlatformSectionBase[] Sections(CLevelEndPlatformCreatorBase platform) =>
        platform.GetComponentsInChildren<CLevelEndPlatformSectionBase>(true);

    [Fact]
    public void Five_sections_count_up_from_the_first_value_and_lie_end_to_end_along_the_direction()
    {
        // The direction has length 3, yet the expected centres are 4 apart: a direction's length
        // must not stretch the layout.
        var platform = Platform(new Vector3(5, 0, 0), new Vector3(0, 0, 3), 2f, 2f, 4f, 2f, 6f);
        _rig.Step();

        var sections = Sections(platform);
        Assert.Equal(new[] { "x1.0", "x1.2", "x1.4", "x1.6", "x1.8" }, sections.Select(s => s.LevelCountText!.Text));
        // Each section's collider is 4 m along z: the centres step 4 m apart, from the creator's position.
        Assert.Equal(new[] { 0f, 4f, 8f, 12f, 16f }, sections.Select(s => s.Transform.Position.Z));
        Assert.All(sections, s => Assert.Equal(5f, s.Transform.Position.X));
        Assert.All(sections, s => Assert.Same(_passive, s.Platform!.SharedMaterial));
    }

    [Fact]
    public void Sections_of_different_sizes_meet_edge_to_edge_and_a_designer_flag_lays_them_out_again()
    {
        var platform = Platform(Vector3.Zero, new Vector3(1, 0, 0), 2f, 4f, 6f);
        var sections = Sections(platform);
        sections[1].OverrideMultiplier = true;
        sections[1].Multiplier = 10f;
        sections[1].DecimalCount = 2f;
        _rig.Step();
        // Neighbouring centres are half of both sizes apart: 2 / 2 + 4 / 2 = 3, then 3 + 4 / 2 + 6
        // / 2 = 8.
        Assert.Equal(new[] { 0f, 3f, 8f }, sections.Select(s => s.Transform.Position.X));
        // The overridden section shows its own value with two decimals but still uses up a step,
        // so the third label is x1.4 and not x1.2.
        Assert.Equal(new[] { "x1.0", "x10.00", "x1.4" }, sections.Select(s => s.LevelCountText!.Text));

        // The section is moved away first, so its return to 8 can come only from a new layout. The
        // flag is a one-shot request that the creator clears itself.
        sections[2].Transform.Position = new Vector3(50, 0, 0);
        platform.SetPlatformInEditmode = true;
        _rig.Step();
        Assert.False(platform.SetPlatformInEditmode);
        Assert.Equal(8f, sections[2].Transform.Position.X);
    }

    [Fact]
    public void A_direction_of_no_length_stacks_the_sections_on_the_creator()
    {
        var platform = Platform(new Vector3(1, 2, 3), Vector3.Zero, 2f, 2f);
        _rig.Step();
        // Normalising a zero vector would give NaN, and NaN equals nothing, so this comparison
        // would also catch that.
        Assert.All(Sections(platform), s => Assert.Equal(new Vector3(1, 2, 3), s.Transform.Position));
    }

    [Fact]
    public void Only_the_player_entering_a_section_reports_it_and_an_activated_section_lights_up()
    {
        var platform = Platform(Vector3.Zero, Vector3.UnitZ, 4f, 4f);
        _rig.Step();
        var events = new EventRecorder(CGameSubjects.LevenEndPlatformSectionEnter);
        events.Attach();
        var section = Sections(platform)[1];
        var particles = new SceneObject("Sparks", section.Transform).AddComponent<ParticleSystem>();
        particles.PlayOnEnable = false;
        section.ParticleSystems.Add(particles);

        var other = new SceneObject("Crate").AddComponent<SphereCollider>();
        var player = new SceneObject("Runner") { Tag = "Player" }.AddComponent<SphereCollider>();
        ((ITriggerListener)section).OnTriggerEntered(other);
        ((ITriggerListener)section).OnTriggerEntered(player);
        // Both colliders went through the same listener call, so a single event shows that the
        // untagged crate was ignored.
        var entered = Assert.Single(events.Of<CLevelEndSectionObserverArgs>(CGameSubjects.LevenEndPlatformSectionEnter));
        Assert.Same(section, entered.LevelEndPlatformSection);

        section.Activate();
        Assert.Same(_active, section.Platform!.SharedMaterial);
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void A_platform_without_sections_says_so()
    {
        Platform(Vector3.Zero, Vector3.UnitZ);
        _rig.Step();
        Assert.Single(_rig.Logs.Errors);
    }
}
