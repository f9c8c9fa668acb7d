namespace Core.Net;

/// <summary>Detail codes carried by connection events.</summary>
public static class NetError
{
    public const int NETERROR_CONNECTION = 1;
    public const int NETERROR_RECEIVE = 2;
    public const int NETERROR_SEND = 4;
    public const int NETERROR_CLOSE = 8;
}
