using AppCore.Desktop.Native;

namespace AppCore.Desktop.Tests;

public class WindowEventsTests
{
    // The window reads its clicks as events only while the raylib that Raylib-cs ships keeps GLFW's callback setters
    // in its symbol table; an update of the package that strips them would quietly bring back lost clicks.
    [Fact]
    public void The_shipped_raylib_lists_the_callback_setters_the_window_hooks()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), "no raylib for Linux beside the tests: " + library);
        string[] wanted = ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwWaitEventsTimeout", "glfwSetWindowRefreshCallback"];

        var found = ElfSymbols.Functions(File.ReadAllBytes(library), wanted);

        Assert.Equal(wanted.Order(), found.Keys.Order());
        Assert.Equal(wanted.Length, found.Values.Distinct().Count());
        Assert.Empty(ElfSymbols.Functions("not a library at all"u8.ToArray(), wanted));
    }
}
