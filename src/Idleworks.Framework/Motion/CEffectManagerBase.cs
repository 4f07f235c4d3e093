using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Holds effect templates and shows the fail emoji in front of the camera.</summary>
public class CEffectManagerBase : Component
{
    public const float FailEmojiLifeTimeSec = 30f;

    static readonly SingletonSlot<CEffectManagerBase> s_instance = new();

    public static CEffectManagerBase? EffectManagerBaseInstance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public SceneObject? FailEmoji;
    public SceneObject? Coin;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>
    /// A copy of the fail emoji four times its size at <paramref name="pos"/>, carried by the main camera, gone after
    /// 30 s. It is a plain copy, not a pooled one, so its end destroys it rather than handing it to the pool, which
    /// would only keep it hidden for ever.
    /// </summary>
    public SceneObject? StartFailEmojiEffect(Vector3 pos)
    {
        if (FailEmoji == null)
        {
            Log.Error("StartFailEmojiEffect: no fail emoji template");
            return null;
        }
        var emoji = SceneObject.Clone(FailEmoji);
        emoji.Transform.LocalScale *= 4f;
        emoji.Transform.Position = pos;
        var cam = SceneCamera.Main;
        if (cam != null) emoji.Transform.SetParent(cam.Transform, true);
        var life = emoji.AddComponent<CLifeController>();
        life.LifeTimeSec = FailEmojiLifeTimeSec;
        life.UseObjectPoolingSystem = false;
        return emoji;
    }
}
