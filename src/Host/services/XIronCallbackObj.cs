using Platform.Advertising;

namespace Services;

/// <summary>One queued delivery to Lua: the callback and the placement id it receives.</summary>
public sealed record XIronCallbackObj(AdPlacement? placement, string? placementId, XIronCallback? callback);
