using System.Security.Cryptography;
using System.Text;

namespace Plinkora.Server.Moderation;

/// <summary>
/// Who may moderate: whoever shows the moderator token, as a bearer header or as the cookie that signing in with it
/// sets. The cookie holds a keyed digest of the token, not the token, and is the same on every instance that shares
/// the token. Comparisons take the same time whatever the guess. With no token set, nobody may moderate.
/// </summary>
public sealed class ModeratorGate
{
    public const string CookieName = "plinkora-moderator";
    public const string TokenVariable = "PLINKORA_MODERATOR_TOKEN";

    private readonly byte[]? m_TokenDigest;
    private readonly string? m_CookieValue;

    public ModeratorGate(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(token);
        m_TokenDigest = SHA256.HashData(bytes);
        m_CookieValue = Convert.ToHexString(HMACSHA256.HashData(bytes, "plinkora moderator session"u8));
    }

    public bool Enabled => m_TokenDigest is not null;

    /// <summary>Whether <paramref name="token"/> is the moderator token.</summary>
    public bool IsToken(string? token) =>
        m_TokenDigest is not null && token is not null
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(token)), m_TokenDigest);

    public bool Allows(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (m_CookieValue is null)
        {
            return false;
        }

        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal) && IsToken(header["Bearer ".Length..]))
        {
            return true;
        }

        return request.Cookies.TryGetValue(CookieName, out var cookie) && cookie is not null
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(cookie), Encoding.ASCII.GetBytes(m_CookieValue));
    }

    public void SignIn(HttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        response.Cookies.Append(CookieName, m_CookieValue ?? string.Empty, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Path = "/moderate",
            IsEssential = true,
        });
    }
}
