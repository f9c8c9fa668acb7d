namespace Tools.Servers.Game;

/// <summary>One message the server sends: ids and the uncompressed body.</summary>
public sealed record OutgoingMessage(uint MessageId, uint ErrorId, byte[] Body);
