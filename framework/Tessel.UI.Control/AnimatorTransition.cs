using System.Collections;
using Engine;
using Engine.Animation;

namespace Tessel.UI;

/// <summary>
/// Shows and hides a panel through its animation state machine: four boolean parameters say what is wanted, and
/// the transition ends when the state "SHOW" or "HIDE" has played to its end.
/// </summary>
public sealed class AnimatorTransition : Behaviour, ITransition
{
    public const string OpenParameter = "OPEN";
    public const string ShowParameter = "SHOW";
    public const string CloseParameter = "CLOSE";
    public const string HideParameter = "HIDE";
    public const string ShowState = "SHOW";
    public const string HideState = "HIDE";

    private Animator? m_Animator;
    private string m_WaitState = string.Empty;
    private TaskCompletionSource<bool>? m_Wait;

    public void OnPreCreated() => m_Animator = GetComponent<Animator>();

    /// <summary>"OPEN" tells a panel that has just been created from one coming back from behind.</summary>
    public Task Show(bool open) => Run(open, show: true, close: false, hide: false, ShowState);

    /// <summary>"CLOSE" tells a panel that is closing from one going behind another.</summary>
    public Task Hide(bool close) => Run(open: false, show: false, close, hide: true, HideState);

    protected override void OnDisable()
    {
        var wait = m_Wait;
        m_Wait = null;
        wait?.TrySetException(new InvalidOperationException("disable in AnimatorTransition. " + Describe()));
    }

    private Task Run(bool open, bool show, bool close, bool hide, string state)
    {
        m_Wait?.TrySetCanceled();
        m_Wait = null;
        StopAllRoutines();
        var animator = m_Animator ??= GetComponent<Animator>()
            ?? throw new InvalidOperationException("AnimatorTransition on '" + HierarchyPath + "' has no animator");
        animator.SetBool(OpenParameter, open);
        animator.SetBool(ShowParameter, show);
        animator.SetBool(CloseParameter, close);
        animator.SetBool(HideParameter, hide);
        m_WaitState = state;
        var wait = new TaskCompletionSource<bool>();
        m_Wait = wait;
        StartRoutine(Wait(animator, wait));
        return wait.Task;
    }

    // The animator takes the new parameters in its next pass, so the first look is a frame later.
    private IEnumerator Wait(Animator animator, TaskCompletionSource<bool> wait)
    {
        while (true)
        {
            yield return null;
            if (animator.CurrentStateName == m_WaitState && animator.NormalizedTime >= 1f)
            {
                if (ReferenceEquals(m_Wait, wait))
                {
                    m_Wait = null;
                }

                wait.TrySetResult(true);
                yield break;
            }
        }
    }

    private string Describe() => Name + " (" + GetType().FullName + ")";
}
