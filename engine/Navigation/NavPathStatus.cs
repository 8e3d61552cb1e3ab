/*
 * Says whether a planned path reaches its destination, stops short or is missing.
 */
namespace Snowline.Engine;

public enum NavPathStatus { None, Complete, Partial }
