/*
 * Names the alignments for Label.Align; Left is zero, but labels start at Center.
 */
namespace Snowline.Engine;

public enum TextAlign { Left, Center, Right }
