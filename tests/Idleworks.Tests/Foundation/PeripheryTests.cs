using System.Numerics;
using Idleworks.Engine;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>A grid whose collider bounds are given by the test.</summary>
public class BoundedGrid : CGenericGridMap
{
    public static BoundingBox? NextBounds;

    protected override bool TryGetAttachedColliderBounds(out BoundingBox bounds)
    {
        bounds = NextBounds ?? default;
        return NextBounds.HasValue;
    }
}

/// <summary>An audio source that records what it was told; "playing" is set by the test.</summary>
public class FakeAudioSource : Component, IAudioSourceAccess
{
    public IAsset? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying { get; set; }
    public readonly List<string> Played = new();
    public int Stops;

    public void Play() => Played.Add("loop " + Clip?.AssetName);
    public void PlayOneShot(IAsset clip) => Played.Add(clip.AssetName);
    public void Stop() => Stops++;
}

public sealed class NamedClip(string name) : IAsset
{
    public string AssetName => name;
}

/// <summary>A line renderer and its material, recorded.</summary>
public class FakeLine : Component, ILineRendererAccess, IMaterialAccess
{
    readonly List<Vector3> _points = new();
    public int PositionCount
    {
        get => _points.Count;
        set
        {
            while (_points.Count < value) _points.Add(Vector3.Zero);
            if (_points.Count > value) _points.RemoveRange(value, _points.Count - value);
        }
    }
    public void SetPosition(int index, Vector3 position) => _points[index] = position;
    public Vector3 GetPosition(int index) => _points[index];
    public float StartWidth { get; set; }
    public float EndWidth { get; set; }
    public IMaterialAccess? Material => this;
    public Color Color { get; set; } = Color.White;
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }
    public List<Vector3> Points => _points.ToList();
}

public class PeripheryTests
{
    [Theory]
    [InlineData(3f, 11f, true, 2, 1)]
    [InlineData(0f, 0f, true, 0, 0)]
    [InlineData(9.99f, 19.99f, true, 3, 4)]
    [InlineData(10f, 5f, false, 0, 0)]   // the far x edge is off the grid
    [InlineData(5f, 20f, false, 0, 0)]   // the far z edge too
    [InlineData(-0.01f, 5f, false, 0, 0)]
    public void Grid_positions_map_to_cells_and_back_to_the_cell_corner(float dx, float dz, bool inside, int row, int col)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var corner = new Vector3(100, 7, 200);
        var grid = rig.AddConfigured<CGenericGridMap>("Grid", g =>
        {
            g.LeftCorner = corner;
            g.WidthMeter = 10f;
            g.HeightMeter = 20f;
            g.RowCount = 4;
            g.ColCount = 5;
        });
        Assert.Equal((5f, 2f), (grid.GetRowStepSizeMeter(), grid.GetColStepSizeMeter()));

        bool found = grid.PosToIndex(corner + new Vector3(dx, 50, dz), out var index);

        Assert.Equal(inside, found);
        Assert.Equal((row, col), (index.Row, index.Col));
        if (inside) Assert.Equal(corner + new Vector3(col * 2f, 0, row * 5f), grid.IndexToPos(index));
    }

    [Fact]
    public void A_grid_takes_its_corner_and_extent_from_its_collider_when_asked()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        BoundedGrid.NextBounds = new BoundingBox(new Vector3(10, 1, 10), new Vector3(8, 2, 4));
        try
        {
            var grid = rig.AddConfigured<BoundedGrid>("Grid", g =>
            {
                g.ForceInitParametersFromAttachedColliderBound = true;
                g.RowCount = 2;
                g.ColCount = 4;
            });
            var map = grid.Owner.AddComponent<CGenericObjectMap>();

            Assert.Equal(new Vector3(6, 0, 8), grid.LeftCorner);
            Assert.Equal((2f, 2f), (grid.GetRowStepSizeMeter(), grid.GetColStepSizeMeter()));
            var coin = new object();
            Assert.True(map.AddObject(1, coin, new Vector3(13.9f, 0, 11.9f)));
            Assert.True(map.AddObject(1, coin, new Vector3(13.9f, 0, 11.9f)));
            Assert.False(map.AddObject(1, coin, new Vector3(14f, 0, 9f)));
            Assert.Equal(new object[] { coin }, map.ScanObject(1, new Vector3(6.5f, 0, 10.5f), 0f)!);
            Assert.Empty(map.ScanObject(1, new Vector3(6.5f, 0, 8.5f), 0f)!);
            Assert.Single(map.ScanObject(1, new Vector3(6.5f, 0, 8.5f), 2f)!);
            Assert.True(map.RemoveObject(1, coin, new Vector3(12.5f, 0, 10.5f)));
            Assert.False(map.RemoveObject(1, coin, new Vector3(12.5f, 0, 10.5f)));
        }
        finally
        {
            BoundedGrid.NextBounds = null;
        }
    }

    /// <summary>Moves its object in the frame pass, before the follower's late step.</summary>
    public class Mover : Component
    {
        protected internal override void OnFrame() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_follower_keeps_its_offset_in_the_frame_the_target_moves(bool follow)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var target = rig.Add<Mover>("Target").Owner;
        var follower = rig.AddConfigured<CTransformFollower>("Follower", f =>
        {
            f.TargetObject = target;
            f.EnableFollowTranslation = follow;
            f.TranslationOffset = new Vector3(0, 2, 0);
        });

        rig.Host.StepFrames(3);

        Assert.Equal(new Vector3(3, 0, 0), target.Transform.Position);
        Assert.Equal(follow ? new Vector3(3, 2, 0) : Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void A_delayed_runner_calls_back_once_after_its_delay()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        int calls = 0;
        var runner = rig.AddConfigured<CDelayedRunner>("Runner", r => r.DelatTimeSec = 0.5f);
        runner.RunCallback = () => calls++;

        runner.Run();
        rig.Host.Step();
        Assert.Equal(0, calls);
        rig.Host.StepFrames(4);
        Assert.Equal(1, calls);
    }

    static CAudioVariant Variant(params string[] names) => new()
    {
        Clips = names.Select((n, i) => new CAudioVariantSource { Clip = new NamedClip(n), Volume = 0.5f + i * 0.1f, PitchEnabled = i == 1, Pitch = 1.5f }).ToArray(),
    };

    [Fact]
    public void A_variant_plays_its_clips_in_turn_with_their_volume_and_pitch()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var src = rig.Add<FakeAudioSource>("Speaker");
        var variant = Variant("a", "b", "c");
        var pitches = new List<float>();

        for (int i = 0; i < 4; i++)
        {
            variant.PlayNext(src, false);
            pitches.Add(src.Pitch);
        }

        Assert.Equal(["a", "b", "c", "a"], src.Played);
        Assert.Equal([1f, 1.5f, 1f, 1f], pitches);
        Assert.Equal(0.5f, src.Volume);
    }

    [Fact]
    public void A_variant_restarts_after_its_timeout_and_waits_for_a_playing_source()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var src = rig.Add<FakeAudioSource>("Speaker");
        var variant = Variant("a", "b", "c");
        variant.StartAtStartupWhenTimeoutExceeded = true;
        variant.TimeoutSecond = 2f;

        variant.PlayNext(src, false);           // 0 s
        rig.Host.StepFrames(2);
        variant.PlayNext(src, false);           // 1 s
        rig.Host.StepFrames(8);
        variant.PlayNext(src, false);           // 5 s: silent for 4 s, back to the first
        src.IsPlaying = true;
        variant.PlayNext(src, true);            // waits: nothing consumed
        src.IsPlaying = false;
        variant.PlayNext(src, true);

        Assert.Equal(["a", "b", "a", "b"], src.Played);
    }

    [Fact]
    public void The_player_loop_play_and_fades_follow_the_playlist_rules()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        var src = rig.Add<FakeAudioSource>("Speaker");
        var player = rig.AddConfigured<CAudioPlayer>("Player", p => p.PlayList = Variant("x", "y"));
        src.Pitch = 0.7f;
        player.PlayNext(src);
        player.PlayNext(src);
        player.PlayNext(src);
        Assert.Equal(["x", "y", "x"], src.Played);
        Assert.Equal(0.7f, src.Pitch);

        var loop = Variant("m");
        loop.PlayLoopable(src);
        Assert.True(src.Loop);
        Assert.Equal("loop m", src.Played[^1]);

        var sound = rig.Add<CSoundManager>("Sound");
        src.Volume = 1f;
        sound.StopSound(src, null, 1f, 0f);
        rig.Host.StepFrames(2);
        Assert.InRange(src.Volume, 0.24f, 0.51f);
        rig.Host.StepFrames(4);
        Assert.Equal(0f, src.Volume);
        sound.StopSound(src, null, 0f, 0f);
        Assert.Equal(1, src.Stops);
        Assert.Same(sound, CSoundManager.Instance);
    }

    [Fact]
    public void A_holder_returns_its_object_to_the_pool_once_its_clip_has_ended()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var template = rig.Host.Runtime.Templates.Create("sfx");
        template.AddComponent<FakeAudioSource>();
        template.AddComponent<CAudioSourceHolder>();
        var pool = rig.AddConfigured<CObjectPoolingSystem>("Pool", p => p.SourceObjectInfo =
            [new CSourceObjectInfo { SourceObject = template, PoolCount = 1, Repool = false }]);
        var sfx = CEngineUtil.CloneFromPool(template, true)!;
        var src = sfx.GetComponent<FakeAudioSource>()!;

        rig.Host.StepFrames(3); // never started: stays
        Assert.True(sfx.ActiveSelf);
        src.IsPlaying = true;
        rig.Host.Step();
        src.IsPlaying = false;
        rig.Host.Step();

        Assert.False(sfx.ActiveSelf);
        Assert.Equal(1, pool.GetPooledCount(template));
    }

    [Fact]
    public void Lines_are_drawn_with_the_offset_and_the_callers_list_is_kept()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var line = rig.Add<FakeLine>("Path");
        var drawer = rig.AddConfigured<CLineRenderer>("Path2", d => { });
        drawer.Owner.AddComponent<FakeLine>();
        drawer.Offset = new Vector3(0, 0.1f, 0);
        drawer.StartWidth = 0.2f;
        var points = new List<Vector3> { Vector3.Zero, new(1, 0, 0) };
        var fake = drawer.GetComponent<FakeLine>()!;

        drawer.Show(points);
        drawer.Show(points);
        Assert.Equal([new Vector3(0, 0.1f, 0), new Vector3(1, 0.1f, 0)], fake.Points);
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 0)], points);
        Assert.Equal(0.2f, fake.StartWidth);

        drawer.Show([new Vector3(5, 5, 5)]); // one point: the line stays
        Assert.Equal(2, fake.PositionCount);

        drawer.ShowIncrementally([new Vector3(2, 0, 0)]);
        drawer.ShowIncrementally([new Vector3(3, 0, 0)]);
        Assert.Equal([new Vector3(2, 0.1f, 0), new Vector3(3, 0.1f, 0)], fake.Points);

        drawer.SetColor(new Color(1, 0, 0, 1));
        drawer.SetAlpha(0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), fake.Color);
        drawer.DontShow();
        Assert.Equal(0, fake.PositionCount);
        _ = line;
    }

    [Theory]
    [InlineData(3f, 1f, 3f, -1f)]    // fmod(-3, 2) = -1: -1 × 0.5 - 0.5
    [InlineData(2f, 1f, 2f, -0.5f)]  // fmod(-2, 2) = -0 → -0.5
    [InlineData(1f, 2f, 0.5f, -0.75f)]
    public void Line_tiling_follows_the_first_segment(float length, float width, float scaleX, float offsetX)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var tile = rig.AddConfigured<CLineRendererTileTexture>("Rope", t => t.LineWidth = width);
        var fake = tile.Owner.AddComponent<FakeLine>();
        fake.PositionCount = 2;
        fake.SetPosition(1, new Vector3(length, 0, 0));

        rig.Host.Step();

        Assert.Equal(new Vector2(scaleX, 1f), fake.MainTextureScale);
        Assert.Equal(offsetX, fake.MainTextureOffset.X, 5);
    }

    [Fact]
    public void A_texture_scrolls_at_its_rate_while_enabled()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var scroll = rig.AddConfigured<CTextureOffsetAnimation>("Belt", s => s.OffsetPerSec = new Vector2(0.5f, -1f));
        var fake = scroll.Owner.AddComponent<FakeLine>();

        rig.Host.StepFrames(4);
        Assert.Equal(new Vector2(1f, -2f), fake.MainTextureOffset);
        scroll.SetIsEnabled(false);
        rig.Host.StepFrames(2);
        Assert.Equal(new Vector2(1f, -2f), fake.MainTextureOffset);
    }
}
