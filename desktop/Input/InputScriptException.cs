/*
 * Carries the message shown when a replay file cannot be used.
 */
namespace Snowline.Desktop.Input;

public sealed class InputScriptException(string message) : Exception(message);
