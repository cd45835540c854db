using Tarvex.Manager.Settings;

/// <summary>Opens and closes the settings screen from the menus, once the settings manager knows it.</summary>
public static class SettingsScreen
{
    public static bool IsOpen => SettingsManager.Initialized && SettingsManager.Instance.Gui is { } gui && gui.gameObject.activeSelf;

    public static void Open()
    {
        if (SettingsManager.Initialized)
        {
            SettingsGUI.Get();
        }
    }

    /// <summary>Closes the screen; true when it was open.</summary>
    public static bool CloseIfOpen()
    {
        if (!IsOpen)
        {
            return false;
        }

        SettingsManager.Instance.Gui!.Close();
        return true;
    }
}
