/*
 * Names the land use a Block carries as its Kind; default is Houses.
 */
using Snowline.Engine;

namespace Snowline.Game;

public enum BlockKind { Houses, Shops, Offices, Hospital, Park }
