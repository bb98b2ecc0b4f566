using System.Globalization;
using AppCore.Platform.Device;
using AppCore.Platform.Logging;

namespace AppCore.Backend;

/// <summary>Small facts about the device the backend is told about.</summary>
public static class Utillities
{
    /// <summary>
    /// The screen's diagonal in inches from its size in pixels and its reported density, in single precision. A
    /// density of 0 gives an infinite diagonal. Logs "Getting device inches: " and the value.
    /// </summary>
    public static float DeviceDiagonalSizeInInches(IDeviceFacts device, ILog log)
    {
        var width = device.ScreenWidth / device.Dpi;
        var height = device.ScreenHeight / device.Dpi;
        var inches = MathF.Sqrt(width * width + height * height);
        log.Debug("Getting device inches: " + inches.ToString(CultureInfo.InvariantCulture));
        return inches;
    }
}
