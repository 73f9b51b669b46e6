using System.Text.Json;

namespace Engine.Audio;

/// <summary>
/// A tree of groups under Master with exposed parameters: named handles, in decibels, on group volumes.
/// Values may be read and set at any time; sources pick them up on the frame's audio pass.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this the group is silent, as a fader at its bottom stop.</summary>
    public const float MinDecibels = -80f;

    /// <summary>Boost above this is not applied.</summary>
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> m_Groups = [];
    private readonly Dictionary<string, Parameter> m_Parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "AudioMixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        m_Groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => m_Groups;

    public IReadOnlyCollection<string> ParameterNames => m_Parameters.Keys;

    /// <summary>Adds a group under a parent (Master when none). Names are unique within a mixer.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.Contains('/', StringComparison.Ordinal))
        {
            throw new ArgumentException("A mixer group name cannot contain '/': \"" + name + "\"", nameof(name));
        }

        if (FindGroup(name) is not null)
        {
            throw new ArgumentException("Mixer \"" + Name + "\" already has a group \"" + name + "\"", nameof(name));
        }

        parent ??= Master;
        if (!ReferenceEquals(parent.Mixer, this))
        {
            throw new ArgumentException("Group \"" + parent.Path + "\" belongs to another mixer", nameof(parent));
        }

        var g = new AudioMixerGroup(this, name, parent);
        m_Groups.Add(g);
        return g;
    }

    /// <summary>A group by its name ("SE") or its path from Master ("Master/SE").</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        var byPath = nameOrPath.Contains('/', StringComparison.Ordinal);
        foreach (var g in m_Groups)
        {
            if (string.Equals(byPath ? g.Path : g.Name, nameOrPath, StringComparison.Ordinal))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Exposes a group's volume under a name; its current volume becomes the value <see cref="ClearFloat"/> returns to.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!ReferenceEquals(group.Mixer, this))
        {
            throw new ArgumentException("Group \"" + group.Path + "\" belongs to another mixer", nameof(group));
        }

        if (m_Parameters.ContainsKey(name))
        {
            throw new ArgumentException("Mixer \"" + Name + "\" already exposes \"" + name + "\"", nameof(name));
        }

        foreach (var p in m_Parameters)
        {
            if (ReferenceEquals(p.Value.Group, group))
            {
                throw new ArgumentException("The volume of \"" + group.Path + "\" is already exposed as \"" + p.Key + "\"", nameof(group));
            }
        }

        m_Parameters.Add(name, new Parameter(group, group.Volume));
    }

    /// <summary>Sets an exposed parameter in decibels; false, with an error logged, when there is no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!Find(name, out var p))
        {
            return false;
        }

        if (float.IsNaN(value))
        {
            Debug.LogError("Audio mixer \"" + Name + "\": parameter \"" + name + "\" cannot be set to NaN");
            return false;
        }

        p.Group.Volume = value;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false, with an error logged, when there is no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!Find(name, out var p))
        {
            value = 0f;
            return false;
        }

        value = p.Group.Volume;
        return true;
    }

    /// <summary>Returns a parameter to the value it had when it was exposed.</summary>
    public bool ClearFloat(string name)
    {
        if (!Find(name, out var p))
        {
            return false;
        }

        p.Group.Volume = p.Default;
        return true;
    }

    /// <summary>10^(dB/20), with everything at or below <see cref="MinDecibels"/> silent and boost capped at <see cref="MaxDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);

    /// <summary>20·log10(gain), within <see cref="MinDecibels"/> to <see cref="MaxDecibels"/>.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? MinDecibels : Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);

    /// <summary>
    /// Builds a mixer from its content form:
    /// <c>{"Groups":[{"Name":"BGM","Parent":"Master","Volume":0}], "Parameters":[{"Name":"CONFIG_BGM","Group":"BGM","Value":0}]}</c>.
    /// Groups default to Master as parent and must follow their parent; a parameter's value defaults to its group's volume.
    /// </summary>
    public static AudioMixer FromJson(string json, string name, string? sourcePath = null)
    {
        var where = sourcePath ?? name;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var mixer = new AudioMixer(name);
            var root = doc.RootElement;
            if (root.TryGetProperty("Groups", out var groups))
            {
                foreach (var g in groups.EnumerateArray())
                {
                    var groupName = g.GetProperty("Name").GetString() ?? string.Empty;
                    var parent = mixer.Master;
                    if (g.TryGetProperty("Parent", out var pe))
                    {
                        var parentName = pe.GetString() ?? string.Empty;
                        parent = mixer.FindGroup(parentName) ??
                                 throw new InvalidDataException("group \"" + groupName + "\" names a parent \"" + parentName + "\" that is not defined before it");
                    }

                    var group = string.Equals(groupName, "Master", StringComparison.Ordinal) ? mixer.Master : mixer.AddGroup(groupName, parent);
                    if (g.TryGetProperty("Volume", out var ve))
                    {
                        group.Volume = ve.GetSingle();
                    }
                }
            }

            if (root.TryGetProperty("Parameters", out var parameters))
            {
                foreach (var p in parameters.EnumerateArray())
                {
                    var paramName = p.GetProperty("Name").GetString() ?? string.Empty;
                    var groupName = p.GetProperty("Group").GetString() ?? string.Empty;
                    var group = mixer.FindGroup(groupName) ??
                                throw new InvalidDataException("parameter \"" + paramName + "\" names a group \"" + groupName + "\" that does not exist");
                    if (p.TryGetProperty("Value", out var ve))
                    {
                        group.Volume = ve.GetSingle();
                    }

                    mixer.ExposeParameter(paramName, group);
                }
            }

            return mixer;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException("Audio mixer \"" + where + "\" is not a valid mixer description: " + ex.Message, ex);
        }
    }

    private bool Find(string name, out Parameter parameter)
    {
        if (name is not null && m_Parameters.TryGetValue(name, out parameter))
        {
            return true;
        }

        Debug.LogError("Audio mixer \"" + Name + "\" has no exposed parameter \"" + name + "\"");
        parameter = default;
        return false;
    }

    private readonly record struct Parameter(AudioMixerGroup Group, float Default);
}
