namespace Snowline.Game;

// Stands in for the mission dialog's scaleUp until the level session work is merged; removed then.
static class DialogScriptPending
{
    public static void scaleUp(this DialogScript dialog, string textToDisplay) { }
}
