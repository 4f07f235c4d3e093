/*
 * Carries one racer's result to CRaceResultUI, which copies it into a row; a null name becomes
 * empty text, a null flag stays null.
 */
namespace Idleworks.Framework.App;

/// <summary>One racer's line of a race's results.</summary>
public class CRacerResult
{
    public bool IsPlayer;
    public int Place;
    public string RacerName;
    public string? CountyFlag;
    public int Score;

    public CRacerResult(int place, string name, string? flag, int score, bool is_player)
    {
        Place = place;
        RacerName = name ?? "";
        CountyFlag = flag;
        Score = score;
        IsPlayer = is_player;
    }
}
