// The channel SDK's configuration as static getters on its Java config-bridge class.
using Engine;

namespace MultiSdk;

/// <summary>
/// Each getter calls the Java method of the same name without arguments. The bridge class is the Android build's
/// setting "ChannelConfigBridgeClass" (package com.multi.sdk.platform.api).
/// </summary>
public class ConfigInterfaceImplAndroid : ConfigInterface
{
    /// <summary>
    /// Key under which ClassName looks up the bridge class; a build setting must be stored under
    /// exactly this text to be picked up.
    /// </summary>
    public const string ClassNameSetting = "ChannelConfigBridgeClass";
    /// <summary>
    /// Passed to Settings.Get as the fallback, so it has to stay a fully qualified Java name,
    /// package included.
    /// </summary>
    public const string DefaultClassName = "com.multi.sdk.platform.api.ConfigBridge";

    /// <summary>
    /// Bound once in the constructor and shared by every getter of this instance.
    /// </summary>
    private readonly JavaClass javaClass;

    /// <summary>
    /// ClassName is read here only, so a setting changed later affects new instances but not this
    /// one.
    /// </summary>
    public ConfigInterfaceImplAndroid()
    {
        javaClass = new JavaClass(ClassName);
    }

    /// <summary>The fully qualified name of the config-bridge class.</summary>
    public static string ClassName => Settings.Get(ClassNameSetting, DefaultClassName);

    /// <summary>
    /// Nothing is cached: each read of a property makes another Java call, so keep the value in a
    /// local when it is needed repeatedly. The name is a plain string, so renaming the C# property
    /// does not rename the Java method and the compiler cannot notice a mismatch.
    /// </summary>
    public override int gameId => SDKStaticCall<int>("gameId");
    public override string? gameKey => SDKStaticCall<string?>("gameKey");
    public override int channelId => SDKStaticCall<int>("channelId");
    public override string? deviceId => SDKStaticCall<string?>("deviceId");
    public override string? mediaId => SDKStaticCall<string?>("mediaId");
    public override string? mode => SDKStaticCall<string?>("mode");
    public override string? appName => SDKStaticCall<string?>("appName");
    public override string? networkType => SDKStaticCall<string?>("networkType");
    public override bool isLog => SDKStaticCall<bool>("isLog");
    public override string? ip => SDKStaticCall<string?>("ip");
    public override bool isLandscape => SDKStaticCall<bool>("isLandscape");
    public override string? appVersionName => SDKStaticCall<string?>("appVersionName");
    public override int appVersionCode => SDKStaticCall<int>("appVersionCode");
    public override int sdkVersion => SDKStaticCall<int>("sdkVersion");
    public override string? channelSdkVersion => SDKStaticCall<string?>("channelSdkVersion");
    public override string? osVersion => SDKStaticCall<string?>("osVersion");
    public override string? MAC => SDKStaticCall<string?>("MAC");
    public override string? IMEI => SDKStaticCall<string?>("IMEI");
    public override string? IMEI2 => SDKStaticCall<string?>("IMEI2");
    public override string? deviceABIS => SDKStaticCall<string?>("deviceABIS");
    public override string? deviceModel => SDKStaticCall<string?>("deviceModel");
    public override string? deviceCPU => SDKStaticCall<string?>("deviceCPU");
    public override string? deviceBrand => SDKStaticCall<string?>("deviceBrand");
    /// <summary>
    /// The type argument states the result expected from Java and must agree with the property's
    /// type, here double rather than int.
    /// </summary>
    public override double deviceTotalRAM => SDKStaticCall<double>("deviceTotalRAM");
    public override string? deviceScreenSize => SDKStaticCall<string?>("deviceScreenSize");

    /// <summary>
    /// Getters pass only a name, so args arrives as an empty array, not null. T comes from the call
    /// site and is handed on unchanged to SdkJavaCall, which does the actual call.
    /// </summary>
    private T SDKStaticCall<T>(string methodName, params object?[] args) => SdkJavaCall.Call<T>(javaClass, methodName, args);
}
