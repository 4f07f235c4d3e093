using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// A race progress bar: one icon per racer along its width, the player's first. The icons are made again whenever the
/// number of racers changes.
/// </summary>
public class CProgressBar : Component, IProgressBarController
{
    public SceneObject? PlayerIcon;
    public SceneObject? EnemyIcon;
    [NonSerialized] public CProgressbarRacer[] RacerIcons = Array.Empty<CProgressbarRacer>();

    public void SetRacerPositions(IReadOnlyList<float> normalized_positions)
    {
        if (RacerIcons.Length == 0 || RacerIcons.Length != normalized_positions.Count) InıtializeProgressBar(normalized_positions.Count);
        for (int i = 0; i < RacerIcons.Length && i < normalized_positions.Count; i++)
            RacerIcons[i]?.SetPosition(normalized_positions[i]);
    }

    /// <summary>Drops the old icons and makes one per racer under the bar: the player's icon, then the others'.</summary>
    public void InıtializeProgressBar(int racer_count)
    {
        foreach (var icon in RacerIcons)
            if (Exists(icon)) CEngineUtil.Destroy(icon.Owner);
        var icons = new List<CProgressbarRacer>(racer_count);
        for (int i = 0; i < racer_count; i++)
        {
            var template = i == 0 ? PlayerIcon : EnemyIcon;
            if (!SceneObject.Exists(template))
            {
                Log.Error("progress bar " + Name + " has no " + (i == 0 ? "player" : "enemy") + " icon template");
                continue;
            }
            var clone = CEngineUtil.Clone(template!);
            clone.Transform.SetParent(Transform, false);
            // A clone starts at the root with the template's world scale, which on a scaled canvas is not the icon's own.
            clone.Transform.LocalScale = template!.Transform.LocalScale;
            var racer = clone.GetComponent<CProgressbarRacer>() ?? clone.AddComponent<CProgressbarRacer>();
            clone.SetActive(true);
            icons.Add(racer);
        }
        RacerIcons = icons.ToArray();
    }
}
