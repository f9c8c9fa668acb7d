namespace Tools.Servers.Game;

/// <summary>One message the server sends: its ids and the body before compression.</summary>
public sealed record OutgoingMessage(uint MessageId, uint ErrorId, byte[] Body);
