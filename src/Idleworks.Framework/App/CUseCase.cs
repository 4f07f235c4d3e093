using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>The hidden test label the app root creates in each level scene; its tap sequence is not built yet.</summary>
public class CUseCase : Component
{
}
