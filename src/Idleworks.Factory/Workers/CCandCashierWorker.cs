namespace Idleworks.Factory.Workers;

/// <summary>The cashier bot: carries candies from a line's candy machine to its shop counter.</summary>
public class CCandCashierWorker : CGenericDeliveringWorker
{
    public CCandCashierWorker() => MaxBotWalkingSpeed = 2f;
}
