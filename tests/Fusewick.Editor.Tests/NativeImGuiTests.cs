/*
 * Checks NativeImGui.Relax against the cimgui library found under the test output. One test writes
 * the relaxed bytes to disk, loads them and looks up an export, and returns early when not on
 * Linux. The other expects null and a reason when there is nothing to relax.
 */
using System.Runtime.InteropServices;
using Fusewick.Editor;

namespace Fusewick.Editor.Tests;

public class NativeImGuiTests
{
    private static string ShippedLibrary()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");
        return File.Exists(path) ? path : Path.Combine(AppContext.BaseDirectory, "libcimgui.so");
    }

    [Fact]
    public void TheServedLibraryRelaxedForAnOlderCLibraryLoadsAndOffersDearImGui()
    {
        if (!OperatingSystem.IsLinux()) return;
        var relaxed = NativeImGui.Relax(File.ReadAllBytes(ShippedLibrary()), new Version(2, 36), out var problem);
        Assert.True(relaxed is not null, problem);
        Assert.Contains("__isoc99_sscanf", System.Text.Encoding.ASCII.GetString(relaxed));
        // The loader takes a path, so the bytes must go to disk; the process id keeps parallel
        // test runs off each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"fusewick-cimgui-test-{Environment.ProcessId}.so");
        File.WriteAllBytes(path, relaxed);
        try
        {
            Assert.True(NativeLibrary.TryLoad(path, out var handle));
            Assert.True(NativeLibrary.TryGetExport(handle, "igCreateContext", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(2, 40, "needs no newer C library")]
    [InlineData(0, 0, "not a 64-bit")]
    public void WhatCannotOrNeedNotBeRelaxedIsLeftAloneWithAReason(int major, int minor, string reason)
    {
        // Major 0 selects a 128-byte zero buffer, and Math.Max then makes the requested version
        // 2.0.
        var bytes = major == 0 ? new byte[128] : File.ReadAllBytes(ShippedLibrary());
        Assert.Null(NativeImGui.Relax(bytes, new Version(Math.Max(major, 2), minor), out var problem));
        Assert.Contains(reason, problem);
    }
}
