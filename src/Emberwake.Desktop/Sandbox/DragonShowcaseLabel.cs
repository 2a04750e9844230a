/*
 * Polls the showcase each update and rebuilds the HUD line from the dragon's skin name and the
 * crate's remaining life, skipping the string building while both match the values last shown.
 */
using Emberwake.Engine;
using Emberwake.Engine.UI;

namespace Emberwake.Desktop.Sandbox;

/// <summary>Names the dragon's current form and the crate's life; writes the text only when either changes.</summary>
public sealed class DragonShowcaseLabel : Behaviour
{
    public DragonShowcase? showcase;
    public TextLabel? label;

    [NonSerialized]
    private string? _form;

    /// <summary>
    /// No life shown yet; -1 also differs from the 0 used when there is no crate.
    /// </summary>
    [NonSerialized]
    private int _life = -1;

    public void Set(DragonShowcase director, TextLabel text)
    {
        showcase = director;
        label = text;
    }

    protected override void OnUpdate()
    {
        if (showcase?.dragon?.SkinData is not { } form || label is null)
        {
            return;
        }

        var life = showcase.crate?.damageable?.Life ?? 0;
        // Names are compared by reference, which is cheap; an equal name in another string
        // instance only costs one extra rewrite.
        if (ReferenceEquals(form.Name, _form) && life == _life)
        {
            return;
        }

        _form = form.Name;
        _life = life;
        label.Text = $"{form.Name}  -  crate {life}";
    }
}
