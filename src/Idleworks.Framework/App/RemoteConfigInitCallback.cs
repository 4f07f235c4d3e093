namespace Idleworks.Framework.App;

/// <summary>Called by a remote-configuration loader when its data is there.</summary>
public delegate void RemoteConfigInitCallback();
