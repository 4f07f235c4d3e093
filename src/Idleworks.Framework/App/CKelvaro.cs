
namespace Idleworks.Framework.App;

/// <summary>Starts the publisher's services when the host scene is created.</summary>
public class CKelvaro : Component
{
    protected override void OnCreated()
    {
        PlatformServices.Publisher.SetUp();
    }
}
