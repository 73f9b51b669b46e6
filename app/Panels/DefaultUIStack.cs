using Tessel.ServInject;
using Tessel.UI;

namespace App.Panels;

/// <summary>
/// The stack every screen host uses: while it opens, changes or closes a panel it holds one count of the input
/// blocker, so touches are blocked everywhere while any stack is busy.
/// </summary>
public class DefaultUIStack : UIStack
{
    private bool m_IsFilled;

    protected override void OnStartProcess()
    {
        if (m_IsFilled)
        {
            return;
        }

        // Without a blocker (a test, a tool) the stack simply runs unguarded and owes nobody an Off.
        var fill = ServInjector.Resolve<IFill>();
        if (fill is not null)
        {
            fill.On();
            m_IsFilled = true;
        }
    }

    protected override void OnEndProcess() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (!m_IsFilled)
        {
            return;
        }

        m_IsFilled = false;
        ServInjector.Resolve<IFill>()?.Off();
    }
}
