namespace Idleworks.Framework.App;

/// <summary>What the HUD hands out of its race progress bar: the racers' places along it.</summary>
public interface IProgressBarController
{
    void SetRacerPositions(IReadOnlyList<float> normalized_positions);
    void InıtializeProgressBar(int racer_count);
}
