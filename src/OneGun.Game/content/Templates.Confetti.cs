/*
 * Builds one confetti object as a root with flat, unlit pieces as children; the pieces only get
 * size and colour here, and the burst component goes on the root last, once they all exist.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The confetti burst.
public static partial class Templates
{
    /// <summary>A confetti burst: small coloured pieces under one root with its <see cref="ConfettiBurst"/>.</summary>
    public static readonly Template Confetti = new("Confetti", scene =>
    {
        var root = scene.CreateObject("Confetti");
        for (int i = 0; i < Tuning.ConfettiPieces; i++)
        {
            var piece = scene.CreateObject("Piece", root.Transform);
            piece.Transform.LocalScale = new Vector3(Tuning.ConfettiPieceSize, Tuning.ConfettiPieceSize * 0.2f, Tuning.ConfettiPieceSize);
            var r = piece.AddComponent<Renderer>();
            // The modulo wraps the palette: 14 pieces over 6 colours give the first two colours
            // three pieces and the others two.
            r.Color = Tuning.ConfettiColors[i % Tuning.ConfettiColors.Length];
            r.Unlit = true;
        }
        root.AddComponent<ConfettiBurst>();
        return root;
    });
}
