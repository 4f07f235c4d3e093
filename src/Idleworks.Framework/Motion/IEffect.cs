namespace Idleworks.Framework.Motion;

/// <summary>A timed effect's steps: set up, fade in by percent, hold, fade out by percent, end.</summary>
public interface IEffect
{
    void Init();
    void Fadein(float percent);
    void Fadeout(float percent);
    void SteadyStateUpdate(float elp_time_sec);
    void End();
}
