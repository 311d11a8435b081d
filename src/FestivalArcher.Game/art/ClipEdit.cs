/*
 * Rebuilds a clip through the AnimationClip builder, key by key, passing over the curves that
 * match a path and property and carrying root motion across separately.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>Copies of clips with some curves left out, so two animations never drive one transform.</summary>
public static class ClipEdit
{
    /// <summary>The same clip without the curve of that property on that path.</summary>
    public static AnimationClip Without(AnimationClip clip, string path, CurveProperty property)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var b = AnimationClip.Build(clip.Name, clip.Length, clip.Wrap);
        foreach (var c in clip.Curves)
        {
            // Path and property must both match, and the path comparison is case-sensitive; with
            // no match the result keeps every curve. Skipping comes before the switch, so a curve
            // of an unsupported property can be left out without throwing.
            if (c.Path == path && c.Property == property) continue;
            var keys = new (float, Vector3)[c.KeyCount];
            for (int i = 0; i < keys.Length; i++) keys[i] = (c.Times[i], c.KeyCount == c.Values.Length ? c.Values[i] : Vector3.Zero);
            switch (c.Property)
            {
                case CurveProperty.LocalPosition: b.Position(c.Path, keys); break;
                case CurveProperty.LocalRotation: b.Rotation(c.Path, keys); break;
                case CurveProperty.LocalScale: b.Scale(c.Path, keys); break;
                default: throw new NotSupportedException("an active curve cannot be copied: " + c.Path);
            }
        }
        // Root motion sits outside Curves, so the filter above never drops it.
        if (clip.RootMotion is { } root)
        {
            var keys = new (float, Vector3)[root.KeyCount];
            for (int i = 0; i < keys.Length; i++) keys[i] = (root.Times[i], root.Values[i]);
            b.RootMotion(keys);
        }
        return b.Done();
    }
}
