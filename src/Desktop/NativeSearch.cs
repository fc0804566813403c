using System.Runtime.InteropServices;

// The backend's own OpenGL entry points load from the system's safe folders only, never from the working folder.
[assembly: DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
