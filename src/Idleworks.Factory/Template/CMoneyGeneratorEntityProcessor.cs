using System.Numerics;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Template;

/// <summary>Throws a coin into the air from its object at random intervals drawn from <see cref="MoneyGenerationIntervalSec"/>.</summary>
public class CMoneyGeneratorEntityProcessor : CEntityProcessorBase
{
    public CRangedFloatParam MoneyGenerationIntervalSec = new();
    [NonSerialized] public EMoneyGeneratorState State = EMoneyGeneratorState.Idle;
    [NonSerialized] public float MoneyGenerationRefTimeSec;
    [NonSerialized] public float CurrentMoneyGenerationIntervalSec;
    [NonSerialized] public List<SceneObject> CreatedCoins = new();

    public override void OnUpdate()
    {
        base.OnUpdate();
        switch (State)
        {
            case EMoneyGeneratorState.Idle:
                MoneyGenerationRefTimeSec = EngineTime.Now;
                CurrentMoneyGenerationIntervalSec = MoneyGenerationIntervalSec.GetRandom();
                State = EMoneyGeneratorState.Wait;
                break;
            case EMoneyGeneratorState.Wait:
                if (CurrentMoneyGenerationIntervalSec <= EngineTime.Now - MoneyGenerationRefTimeSec) State = EMoneyGeneratorState.Generate;
                break;
            case EMoneyGeneratorState.Generate:
                CreatedCoins.Clear();
                var factory = CCoinFactory.Instance;
                if (factory == null) Log.Error("money generator " + Name + " has no coin factory to make its coin");
                else factory.CreateCoin(CEffectManager.Instance?.FlyableCoin, 1, Transform.Position, 0f, 1, Owner, CreatedCoins);
                foreach (var coin in CreatedCoins) InsturmentCoin(coin);
                State = EMoneyGeneratorState.Idle;
                break;
        }
    }

    /// <summary>
    /// Lifts the coin a metre, half a metre to a metre off to a random side, and throws it up with a random spin. It
    /// gets a body and a box collider if it lacks them; one it already has is kept, not doubled.
    /// </summary>
    public static void InsturmentCoin(SceneObject coin)
    {
        var side = Rng.InsideUnitCircle;
        var direction = side.LengthSquared() > 1e-8f ? Vector2.Normalize(side) : Vector2.UnitX;
        float length = Rng.Range(0.5f, 1f);
        coin.Transform.Position += new Vector3(direction.X * length, 1f, direction.Y * length);

        var body = coin.GetComponent<RigidBody>() ?? coin.AddComponent<RigidBody>();
        if (coin.GetComponent<BoxCollider>() == null) coin.AddComponent<BoxCollider>();
        body.Velocity = new Vector3(0f, CEngineUtil.GetRandomRange(1, 5), 0f);
        body.AngularVelocity = Rng.OnUnitSphere * Rng.Range(-1f, 1f);
    }
}
