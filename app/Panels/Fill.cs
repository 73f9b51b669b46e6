using Engine.UI;
using Tessel.ServInject;

namespace App.Panels;

/// <summary>The input blocker: a full-screen graphic that takes every touch while at least one On is outstanding.</summary>
public sealed class Fill : ServiceComponent<IFill>, IFill
{
    private Graphic? m_Image;
    private int m_FilledCount;

    /// <summary>Set by the template: the full-screen graphic that catches touches while it is enabled.</summary>
    public Graphic? Image
    {
        get => m_Image;
        set => m_Image = value;
    }

    public int FilledCount => m_FilledCount;

    /// <summary>After more Offs than Ons the count is below zero, and input stays free until it is above zero again.</summary>
    public void On()
    {
        m_FilledCount++;
        if (m_Image is not null)
        {
            m_Image.Enabled = m_FilledCount > 0;
        }
    }

    public void Off()
    {
        m_FilledCount--;
        if (m_Image is not null)
        {
            m_Image.Enabled = m_FilledCount > 0;
        }
    }

    protected override void OnAwake()
    {
        if (m_Image is not null)
        {
            m_Image.Enabled = false;
        }
    }
}
