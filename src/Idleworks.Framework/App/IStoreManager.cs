/*
 * Joins a replaceable store back end to a product catalogue; GetStoreImplementor may return null.
 */
namespace Idleworks.Framework.App;

/// <summary>An in-app purchase façade.</summary>
public interface IStoreManager
{
    void Init();
    void SetStoreImplementor(IStoreImplementor val);
    void SetStoreProductAccessor(IStoreProductAccessor describer_manager);
    IStoreImplementor? GetStoreImplementor();
}
