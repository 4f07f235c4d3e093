/*
 * Runs scene components through a FoundationRig: grid maps, a follower, a delayed runner, audio
 * playlists and fades, a pooled sound holder, line drawing and texture scrolling. Components are
 * added with rig.Add, or with rig.AddConfigured when fields or sibling components must be set up
 * along with them. Frames advance through rig.Host.Step or StepFrames, with FrameDelta as the
 * frame length, so elapsed time is frames × FrameDelta. Audio is judged by the start requests
 * collected in AudioSystem.Current and by the state of the source.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class PeripheryTests
{
    /// <summary>
    /// At 1000 samples per second in one channel, a sample is one millisecond, which keeps clip
    /// lengths easy to count.
    /// </summary>
    const int Rate = 1000;

    /// <summary>
    /// The default 0.1 s is 100 silent samples, shorter than the 0.25 s and 0.5 s frames of the
    /// playlist tests, so such a clip can run out within one step.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.1f) => AudioClip.Create(name, new short[(int)(seconds * Rate)], 1, Rate);

    /// <summary>What the speakers were told to start, in order ("loop " before a looping clip).</summary>
    static List<string> Started() =>
        AudioSystem.Current.Requests.Where(r => r.Kind == AudioRequestKind.Start).Select(r => (r.Loop ? "loop " : "") + r.Clip!.AssetName).ToList();

    static AudioSource Speaker(FoundationRig rig)
    {
        // Collecting must be on before anything plays, or Started() has no requests to list.
        AudioSystem.Current.CollectRequests = true;
        return rig.Add<AudioSource>("Speaker");
    }

    /// <summary>
    /// Rows run along z and columns along x: with steps of 5 and 2, the offset (3, 11) gives column
    /// 3 / 2 = 1 and row 11 / 5 = 2, fractions dropped. The near edges belong to the grid and the
    /// far ones do not.
    /// </summary>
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

        // The height offset of 50 must not matter, since only x and z choose the cell. A miss
        // gives index (0, 0), which is also a real cell, so the returned bool is what tells them
        // apart.
        bool found = grid.PosToIndex(corner + new Vector3(dx, 50, dz), out var index);

        Assert.Equal(inside, found);
        Assert.Equal((row, col), (index.Row, index.Col));
        if (inside) Assert.Equal(corner + new Vector3(col * 2f, 0, row * 5f), grid.IndexToPos(index));
    }

    [Fact]
    public void A_grid_takes_its_corner_and_extent_from_the_world_bounds_of_its_collider()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // The scaled box measures 8 × 2 × 4 around (10, 1, 10), spanning x 6 to 14, y 0 to 2 and z
        // 8 to 12. Its low corner is therefore (6, 0, 8), and the steps are 4 / 2 for rows and 8 /
        // 4 for columns.
        var grid = rig.AddConfigured<CGenericGridMap>("Grid", g =>
        {
            g.ForceInitParametersFromAttachedColliderBound = true;
            g.RowCount = 2;
            g.ColCount = 4;
            g.Transform.Position = new Vector3(10, 1, 10);
            g.Transform.LocalScale = new Vector3(2, 1, 1); // the box is 4 wide locally, 8 in the world
            g.Owner.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        });
        // The map goes on the same object as the grid, whose cells it is tested against below.
        var map = grid.Owner.AddComponent<CGenericObjectMap>();

        Assert.Equal(new Vector3(6, 0, 8), grid.LeftCorner);
        Assert.Equal((8f, 4f), (grid.GetWidthMeter(), grid.GetHeightMeter()));
        Assert.Equal((2f, 2f), (grid.GetRowStepSizeMeter(), grid.GetColStepSizeMeter()));
        var coin = new object();
        // The offset from the corner is (7.9, 3.9), which is column 3, row 1. Adding the same
        // object twice succeeds both times but stores it once, as the scans and the single
        // successful removal show.
        Assert.True(map.AddObject(1, coin, new Vector3(13.9f, 0, 11.9f)));
        Assert.True(map.AddObject(1, coin, new Vector3(13.9f, 0, 11.9f)));
        // x = 14 is the far edge, already off the grid, so nothing is added.
        Assert.False(map.AddObject(1, coin, new Vector3(14f, 0, 9f)));
        // The scan starts in column 0 and, even with radius 0, finds the coin in column 3: these
        // cases are decided by row. From z = 8.5 in row 0 it takes a radius of 2 to reach row 1.
        Assert.Equal(new object[] { coin }, map.ScanObject(1, new Vector3(6.5f, 0, 10.5f), 0f)!);
        Assert.Empty(map.ScanObject(1, new Vector3(6.5f, 0, 8.5f), 0f)!);
        Assert.Single(map.ScanObject(1, new Vector3(6.5f, 0, 8.5f), 2f)!);
        // The position only has to fall in the right cell: (12.5, 10.5) is column 3, row 1 like
        // the place of adding. The second removal finds nothing and returns false.
        Assert.True(map.RemoveObject(1, coin, new Vector3(12.5f, 0, 10.5f)));
        Assert.False(map.RemoveObject(1, coin, new Vector3(12.5f, 0, 10.5f)));
    }

    [Fact]
    public void A_grid_asked_for_collider_bounds_without_a_collider_keeps_its_configuration_and_says_so()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var grid = rig.AddConfigured<CGenericGridMap>("Grid", g =>
        {
            // Collider bounds are requested but none is attached, so the corner and sizes set here
            // must survive: the row step is 4 / 2 = 2. The failed request shows up only as a
            // warning, not as an exception.
            g.ForceInitParametersFromAttachedColliderBound = true;
            g.LeftCorner = new Vector3(1, 0, 1);
            g.WidthMeter = 4f;
            g.HeightMeter = 4f;
            g.RowCount = 2;
            g.ColCount = 2;
        });

        Assert.Equal(new Vector3(1, 0, 1), grid.LeftCorner);
        Assert.Equal(2f, grid.GetRowStepSizeMeter());
        Assert.Single(rig.Logs.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("no collider"));
    }

    /// <summary>Moves its object in the frame pass, before the follower's late step.</summary>
    public class Mover : Component
    {
        /// <summary>
        /// A fixed unit per frame, not scaled by the frame time, so three frames move the target
        /// exactly 3.
        /// </summary>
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
        // A follower that ran before the mover would trail by one frame, at x = 2. With following
        // off, even the offset is not applied and it stays at the origin.
        Assert.Equal(follow ? new Vector3(3, 2, 0) : Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void A_delayed_runner_calls_back_once_after_its_delay()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        int calls = 0;
        // At 0.25 s per frame the delay spans two frames, so the first step must not fire yet. The
        // four steps after it bring the total to 1.25 s, long enough for a second call to show if
        // the runner repeated.
        var runner = rig.AddConfigured<CDelayedRunner>("Runner", r => r.DelatTimeSec = 0.5f);
        runner.RunCallback = () => calls++;

        runner.Run();
        rig.Host.Step();
        Assert.Equal(0, calls);
        rig.Host.StepFrames(4);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Volumes rise by 0.1 from 0.5 in clip order. Every entry carries a pitch of 1.5 but only the
    /// second enables it, so a pitch used without checking PitchEnabled would be noticed.
    /// </summary>
    static CAudioVariant Variant(params string[] names) => new()
    {
        Clips = names.Select((n, i) => new CAudioVariantSource { Clip = Clip(n), Volume = 0.5f + i * 0.1f, PitchEnabled = i == 1, Pitch = 1.5f }).ToArray(),
    };

    [Fact]
    public void A_variant_plays_its_clips_in_turn_with_their_volume_and_pitch()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var src = Speaker(rig);
        var variant = Variant("a", "b", "c");
        var pitches = new List<float>();

        // Four plays over three clips show the wrap to the first. The pitch is noted after each
        // play, because the next one overwrites it.
        for (int i = 0; i < 4; i++)
        {
            variant.PlayNext(src, false);
            pitches.Add(src.Pitch);
        }

        Assert.Equal(["a", "b", "c", "a"], Started());
        // The 1.5 of the second clip must not linger: the third plays at 1 again. The volume
        // checked below belongs to the last play, clip "a".
        Assert.Equal([1f, 1.5f, 1f, 1f], pitches);
        Assert.Equal(0.5f, src.Volume);
    }

    [Fact]
    public void A_variant_restarts_after_its_timeout_and_waits_for_a_playing_source()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var src = Speaker(rig);
        var variant = Variant("a", "b", "c");
        // Without this flag the third call would go on to "c". The first pause, 2 × 0.5 = 1 s, is
        // under the timeout of 2 s, while the second, 8 × 0.5 = 4 s, is over it.
        variant.StartAtStartupWhenTimeoutExceeded = true;
        variant.TimeoutSecond = 2f;

        variant.PlayNext(src, false);           // 0 s
        rig.Host.StepFrames(2);
        variant.PlayNext(src, false);           // 1 s
        rig.Host.StepFrames(8);
        variant.PlayNext(src, false);           // 5 s: silent for 4 s, back to the first
        Assert.True(src.IsPlaying);
        variant.PlayNext(src, true);            // waits: nothing consumed
        rig.Host.StepFrames(2);                 // the clip has run out
        Assert.False(src.IsPlaying);
        // Hearing "b" now proves that the call made while the source was busy did not advance the
        // playlist; otherwise "c" would follow.
        variant.PlayNext(src, true);

        Assert.Equal(["a", "b", "a", "b"], Started());
    }

    [Fact]
    public void The_player_loop_play_and_fades_follow_the_playlist_rules()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        var src = Speaker(rig);
        var player = rig.AddConfigured<CAudioPlayer>("Player", p => p.PlayList = Variant("x", "y"));
        // A pitch other than 1 shows that the source's own value is left in place after the third
        // play, not a reset to 1 and not the 1.5 configured for "y".
        src.Pitch = 0.7f;
        player.PlayNext(src);
        player.PlayNext(src);
        player.PlayNext(src);
        Assert.Equal(["x", "y", "x"], Started());
        Assert.Equal(0.7f, src.Pitch);

        var loop = Variant("m");
        loop.PlayLoopable(src);
        Assert.True(src.Loop);
        Assert.Equal("loop m", Started()[^1]);

        var sound = rig.Add<CSoundManager>("Sound");
        src.Stop();
        // 30 s is far longer than the steps that follow, so when the source falls silent it is the
        // fade that stopped it, not the end of the clip.
        sound.PlaySound(src, Clip("theme", 30f), 1f);
        Assert.True(src.IsPlaying);
        sound.StopSound(src, null, 1f, 0f);
        rig.Host.StepFrames(2);
        // After 2 × 0.25 s of a 1 s fade the volume should be near 0.5. The lower bound also
        // allows for a fade that is one frame further on.
        Assert.InRange(src.Volume, 0.24f, 0.51f);
        Assert.True(src.IsPlaying); // still fading
        rig.Host.StepFrames(4);
        Assert.Equal(0f, src.Volume);
        Assert.False(src.IsPlaying); // the fade ends in a stop
        sound.PlaySound(src, Clip("theme", 30f), 1f);
        // With a fade time of 0 the stop takes effect inside the call, without a frame step.
        sound.StopSound(src, null, 0f, 0f);
        Assert.False(src.IsPlaying);
        Assert.Same(sound, CSoundManager.Instance);
    }

    [Fact]
    public void A_holder_returns_its_object_to_the_pool_once_its_clip_has_ended()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // Three frames of 0.1 s cover the 0.3 s clip, so the holder gets several looks at a
        // playing source before it ends.
        rig.Host.FrameDelta = 0.1f;
        var template = rig.Host.Runtime.Templates.Create("sfx");
        template.AddComponent<AudioSource>();
        template.AddComponent<CAudioSourceHolder>();
        // With a pool of one object, the clone taken below is that object, and the final count of
        // 1 means it has come back.
        var pool = rig.AddConfigured<CObjectPoolingSystem>("Pool", p => p.SourceObjectInfo =
            [new CSourceObjectInfo { SourceObject = template, PoolCount = 1, Repool = false }]);
        var sfx = CEngineUtil.CloneFromPool(template, true)!;
        var src = sfx.GetComponent<AudioSource>()!;

        rig.Host.StepFrames(3); // never started: stays
        Assert.True(sfx.ActiveSelf);
        src.Clip = Clip("ping", 0.3f);
        src.Play();
        int frames = 0;
        // The frame limit keeps a source that never stops from hanging the test. Each pass checks
        // that the object is not handed back while it can still be heard.
        while (src.IsPlaying && frames < 20)
        {
            Assert.True(sfx.ActiveSelf);
            rig.Host.Step();
            frames++;
        }
        if (sfx.ActiveSelf) rig.Host.Step(); // the holder looks once per frame: at most one frame later

        Assert.False(sfx.ActiveSelf);
        Assert.Equal(1, pool.GetPooledCount(template));
    }

    static Vector3[] Points(LineRenderer line) => line.Positions.ToArray();

    [Fact]
    public void Lines_are_drawn_with_the_offset_and_the_callers_list_is_kept()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // The LineRenderer is added in the configuring callback so that it is there together with
        // the component that draws on it.
        var drawer = rig.AddConfigured<CLineRenderer>("Path", d => d.Owner.AddComponent<LineRenderer>());
        var line = drawer.GetComponent<LineRenderer>()!;
        drawer.Offset = new Vector3(0, 0.1f, 0);
        drawer.StartWidth = 0.2f;
        var points = new List<Vector3> { Vector3.Zero, new(1, 0, 0) };
        rig.Host.Step();

        // Showing the same list twice exposes an offset written into the caller's points: the
        // second line would sit at y = 0.2 and the list would have changed.
        drawer.Show(points);
        drawer.Show(points);
        Assert.Equal([new Vector3(0, 0.1f, 0), new Vector3(1, 0.1f, 0)], Points(line));
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 0)], points);
        // StartWidth was set above, while 0.01 is the end width that applies when none is given.
        Assert.Equal((0.2f, 0.01f), (line.StartWidth, line.EndWidth));

        drawer.Show([new Vector3(5, 5, 5)]); // one point: the line stays
        Assert.Equal(2, line.PositionCount);

        // The first incremental call drops the two points drawn before and the second appends to
        // it, leaving these two, each with the offset.
        drawer.ShowIncrementally([new Vector3(2, 0, 0)]);
        drawer.ShowIncrementally([new Vector3(3, 0, 0)]);
        Assert.Equal([new Vector3(2, 0.1f, 0), new Vector3(3, 0.1f, 0)], Points(line));

        drawer.SetColor(new Color(1, 0, 0, 1));
        drawer.SetAlpha(0.25f);
        Assert.Same(line.SharedMaterial, drawer.GetLineRendererMaterial());
        // SetAlpha changes only the fourth component, so the red from SetColor stays. Both calls
        // act on the renderer's material, which the drawer hands out directly.
        Assert.Equal(new Color(1, 0, 0, 0.25f), line.SharedMaterial!.Color);
        drawer.DontShow();
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void A_ray_cut_line_ends_at_the_first_blocked_segment_and_a_visualised_line_is_drawn_whole()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(1.5f, 0, 0);
        var wallCollider = wall.AddComponent<BoxCollider>();
        // Centred at 1.5 and 0.2 thick, the wall fills x 1.4 to 1.6, so only the segment from x =
        // 1 to x = 2 is blocked.
        wallCollider.Size = new Vector3(0.2f, 4, 4);
        var drawer = rig.AddConfigured<CLineRenderer>("Path", d => d.Owner.AddComponent<LineRenderer>());
        var visual = rig.AddConfigured<CVisualizeWithLineRenderer>("Preview", v =>
        {
            v.Owner.AddComponent<LineRenderer>();
            v.CutLineWithRaycast = true;
        });
        rig.Host.Step();
        Vector3[] path = [Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)];

        drawer.ShowAndStopRaycastSuccessed(path, out var cut, out var hit);
        visual.Visualize(path);

        var line = drawer.GetComponent<LineRenderer>()!;
        Assert.Equal(path[..3], Points(line));        // the segment through the wall is the last one drawn
        Assert.Equal(path[2], cut);                   // the segment's end, not the hit point
        Assert.Same(wallCollider, hit.Collider);
        // LineSegment is the number of points in the path passed in, 4, not the 3 that were drawn.
        Assert.Equal(4, drawer.LineSegment);
        Assert.Equal(path, Points(visual.GetComponent<LineRenderer>()!));

        // This path turns along z at x = 1, short of the wall, so it is drawn in full. An
        // unblocked path is recognised by a hit without a collider.
        drawer.ShowAndStopRaycastSuccessed([Vector3.Zero, new(1, 0, 0), new(1, 0, 5)], out _, out var clear);
        Assert.Equal(3, line.PositionCount);
        Assert.Null(clear.Collider);
    }

    /// <summary>
    /// The x scale is length / width, and the offset is fmod(-scale, 2) × 0.5 - 0.5. In the last
    /// case the scale is 1 / 2 = 0.5, giving -0.5 × 0.5 - 0.5 = -0.75.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f, -1f)]    // fmod(-3, 2) = -1: -1 × 0.5 - 0.5
    [InlineData(2f, 1f, 2f, -0.5f)]  // fmod(-2, 2) = -0 → -0.5
    [InlineData(1f, 2f, 0.5f, -0.75f)]
    public void Line_tiling_follows_the_first_segment(float length, float width, float scaleX, float offsetX)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var tile = rig.AddConfigured<CLineRendererTileTexture>("Rope", t => t.LineWidth = width);
        var line = tile.Owner.AddComponent<LineRenderer>();
        // The first point is left at the origin, so the only segment is exactly `length` long.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(length, 0, 0));

        rig.Host.Step();

        Assert.Same(line.SharedMaterial, tile.LineMaterial);
        Assert.Equal(new Vector2(scaleX, 1f), tile.LineMaterial!.MainTextureScale);
        Assert.Equal(offsetX, tile.LineMaterial.MainTextureOffset.X, 5);
    }

    [Fact]
    public void A_texture_scrolls_at_its_rate_while_enabled_on_its_own_or_the_configured_renderer()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var shared = new Material("Belt");
        var scroll = rig.AddConfigured<CTextureOffsetAnimation>("Belt", s =>
        {
            s.OffsetPerSec = new Vector2(0.5f, -1f);
            s.Owner.AddComponent<ShapeRenderer>().SharedMaterial = shared;
        });
        var elsewhere = new SceneObject("Screen").AddComponent<ShapeRenderer>();
        var mine = scroll.GetComponent<ShapeRenderer>()!;
        // With OverrideMaterial set, the component scrolls the renderer in mRenderer, which sits
        // on another object, and needs none on its own.
        var remote = rig.AddConfigured<CTextureOffsetAnimation>("Remote", s =>
        {
            s.OffsetPerSec = new Vector2(1f, 0f);
            s.OverrideMaterial = true;
            s.mRenderer = elsewhere;
        });

        // Four frames of 0.5 s make 2 s, so the offsets are twice the rates: (1, -2) and (2, 0).
        rig.Host.StepFrames(4);
        Assert.Equal(new Vector2(1f, -2f), mine.SharedMaterial!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset); // the renderer scrolls its own copy
        Assert.Equal(new Vector2(2f, 0f), elsewhere.SharedMaterial!.MainTextureOffset);
        // Disabling freezes the offset where it stands; it is not reset to zero.
        scroll.SetIsEnabled(false);
        rig.Host.StepFrames(2);
        Assert.Equal(new Vector2(1f, -2f), mine.SharedMaterial.MainTextureOffset);
        _ = remote;
    }
}
