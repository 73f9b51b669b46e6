namespace App.Services;

/// <summary>What a support request is about.</summary>
public enum SupportCategory
{
    Opinion = 0,
    Issue = 1,
}
