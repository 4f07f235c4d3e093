namespace Idleworks.Framework.World;

/// <summary>A row of coins that spin out of step: the n-th coin child is turned n × <see cref="CoinPhaseAngleDeg"/> further.</summary>
public class CCoinGroup : Component
{
    public float CoinPhaseAngleDeg = 15f;
    [NonSerialized] public List<CCoin> Coins = new();

    protected override void OnCreated()
    {
        int n = 0;
        foreach (var child in Transform.Children)
        {
            var coin = child.Owner.GetComponent<CCoin>();
            if (coin == null) continue;
            coin.PhaseAngleDeg += n * CoinPhaseAngleDeg;
            n++;
        }
    }
}
