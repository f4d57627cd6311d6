// The release is made on Linux: it calls dpkg-deb and makensis and writes Unix modes.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
