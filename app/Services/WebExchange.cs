using Engine.Web;

namespace App.Services;

/// <summary>Reading a web request's answer inside a frame-loop routine, once the routine has waited for it.</summary>
internal static class WebExchange
{
    public static WebResponse Completed(Task<WebResponse> task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("The web request has not completed; a routine must wait for it first.");
        }

#pragma warning disable RS0030 // Completed above; reading the value cannot block.
        return task.Result;
#pragma warning restore RS0030
    }
}
