using System.Security.Cryptography;
using System.Text;

namespace Quadspin.Rooms.Redis;

/// <summary>
/// Redis knows a seat's rejoin token only by its SHA-256, so whoever reads the shared directory cannot
/// take a seat with what it finds there. A token is 128 random bits: the hash needs no salt.
/// </summary>
internal static class SeatToken
{
    public static string Key(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}
