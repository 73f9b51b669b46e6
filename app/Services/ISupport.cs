using Tessel;

namespace App.Services;

/// <summary>Sends a support request (a category, a reply address and a message) through the hosted support form.</summary>
public interface ISupport
{
    ITriggerAction<bool> Request(SupportCategory category, string email, string detail);
}
