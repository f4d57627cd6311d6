// The release is made on Linux, where its tools (dpkg-deb, makensis) are; so are its tests.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
