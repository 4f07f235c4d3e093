using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>
/// A pad that scatters coins through the coin factory while the player stands on it: one every interval at one of
/// its points, while fewer than a few lie around. A collecting bot picks them up.
/// </summary>
public sealed class DemoCoinDrop : Component, ITriggerListener
{
    public SceneObject? CoinTemplate;
    public List<Vector3> Points = new();
    public float IntervalSec = 0.5f;
    public int MaxCoins = 6;
    public int CoinValue = 1;

    float _last;

    void ITriggerListener.OnTriggerStayed(Collider other)
    {
        var factory = CCoinFactory.Instance;
        if (other.Owner.GetComponent<CPlayerManagerBase>() == null || CoinTemplate == null || Points.Count == 0 || factory == null) return;
        if (EngineTime.Now - _last < IntervalSec || factory.GetAllCoins().Count >= MaxCoins) return;
        _last = EngineTime.Now;
        factory.CreateCoin(CoinTemplate, 1, Points[Rng.Range(0, Points.Count)], 0.5f, CoinValue, Owner, null);
    }
}
