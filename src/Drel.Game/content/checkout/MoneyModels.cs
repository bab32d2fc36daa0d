/*
 * Makes ten money templates, five coins and five notes, and hands them to a cash payment
 * controller. Bind looks the set up in the world's resources and builds it only when nothing is
 * registered there, so later binds in that world reuse the same templates. Make and Bind agree
 * only through array position, so a change to one needs the same change in the other.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The notes and coins the till puts on the counter, one template per denomination.</summary>
public static class MoneyModels
{
    const string Key = "checkout/money";

    public static void Bind(World world, CashPaymentController cash)
    {
        var t = world.Resources.Load<Template[]>(Key);
        if (t == null)
        {
            t = Make();
            world.Resources.Register(Key, t);
        }
        // Indexes 0 to 4 are the coins and 5 to 9 the notes, in the order Make lists them; a
        // swapped entry would compile and show the wrong money.
        cash.Cent_1 = t[0]; cash.Cent_5 = t[1]; cash.Cent_10 = t[2]; cash.Cent_25 = t[3]; cash.Cent_50 = t[4];
        cash.Dollar_1 = t[5]; cash.Dollar_5 = t[6]; cash.Dollar_10 = t[7]; cash.Dollar_20 = t[8]; cash.Dollar_50 = t[9];
    }

    static Template[] Make()
    {
        // The templates capture these materials, so all pieces made from one template share its
        // material, and the three silver coins share one between them.
        var copper = new Material(new Color(0.72f, 0.45f, 0.25f));
        var silver = new Material(new Color(0.78f, 0.78f, 0.8f));
        var gold = new Material(new Color(0.85f, 0.7f, 0.3f));
        var notes = new[]
        {
            new Material(new Color(0.55f, 0.75f, 0.5f)), new Material(new Color(0.5f, 0.6f, 0.85f)), new Material(new Color(0.85f, 0.6f, 0.45f)),
            new Material(new Color(0.6f, 0.8f, 0.75f)), new Material(new Color(0.8f, 0.5f, 0.65f)),
        };
        // The root stays unscaled and only the child is sized, so callers can place the root
        // freely. Lifting the child by half its y scale (0.002 of 0.004) puts the underside of a
        // centred, unit-high mesh at the root's origin.
        Template Coin(string name, float d, Material m) => new(name, w =>
        {
            var o = new SceneObject(name);
            var v = new SceneObject("Coin", o.Transform);
            v.Transform.LocalScale = new Vector3(d, 0.004f, d);
            v.Transform.LocalPosition = new Vector3(0, 0.002f, 0);
            MeshRenderer.Attach(v, MeshFactory.Cylinder, m);
            return o;
        });
        Template Note(string name, Material m) => new(name, w =>
        {
            var o = new SceneObject(name);
            var v = new SceneObject("Note", o.Transform);
            v.Transform.LocalScale = new Vector3(0.15f, 0.003f, 0.07f);
            v.Transform.LocalPosition = new Vector3(0, 0.0015f, 0);
            MeshRenderer.Attach(v, MeshFactory.Box, m);
            return o;
        });
        return
        [
            Coin("Cent_1", 0.019f, copper), Coin("Cent_5", 0.021f, silver), Coin("Cent_10", 0.018f, silver), Coin("Cent_25", 0.024f, silver),
            Coin("Cent_50", 0.03f, gold), Note("Dollar_1", notes[0]), Note("Dollar_5", notes[1]), Note("Dollar_10", notes[2]),
            Note("Dollar_20", notes[3]), Note("Dollar_50", notes[4]),
        ];
    }
}
