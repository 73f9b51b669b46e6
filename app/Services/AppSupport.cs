using Engine;
using Tessel;
using Tessel.ServInject;

namespace App.Services;

/// <summary>Posts support requests to the hosted support form; reachable as <see cref="ISupport"/> while its object exists.</summary>
public sealed class AppSupport : FormSender, ISupport
{
    protected override string SuccessMessage => "Support request success.";

    /// <summary>Makes the "AppSupport" object, with no parent, with this component on it.</summary>
    public static AppSupport Create() => new GameObject(nameof(AppSupport)).AddComponent<AppSupport>();

    /// <summary>The category as the support form lists it.</summary>
    public static string ToSupportName(SupportCategory category) => category switch
    {
        SupportCategory.Opinion => "ご意見",
        SupportCategory.Issue => "不具合",
        _ => "Unkown",
    };

    public ITriggerAction<bool> Request(SupportCategory category, string email, string detail) =>
        Send(
        [
            new("entry.1430327398", ToSupportName(category)),
            new("entry.100243702", email),
            new("entry.1833849032", detail),
            new("entry.847397320", Platform.AppVersion),
            new("entry.1987588363", DeviceText),
        ]);

    protected override Uri SelectForm(NetworkSettings settings) => settings.SupportFormUri;

    protected override void Bind() => ServInjector.Bind<ISupport>(this);

    protected override void Unbind() => ServInjector.Unbind<ISupport>(this);
}
