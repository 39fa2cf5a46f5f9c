// The scripts' callback family: delegates without a result whose names list their argument types in order
// (S a text, I an integer, F a float, PED the pointer event data); a Lua function becomes any of them.
using Engine;

public delegate void OnCallBack();
public delegate void OnCallBackBool(bool b);
public delegate void OnCallBackInt(int i);
public delegate void OnCallBackFloat(float f);
public delegate void OnCallBackDouble(double d);
public delegate void OnCallBackString(string s);
public delegate void OnCallBackII(int i1, int i2);
public delegate void OnCallBackFF(float f1, float f2);
public delegate void OnCallBackSS(string s1, string s2);
public delegate void OnCallBackObject(object? obj);
public delegate void OnCallBackSObject(string s, object? obj);
public delegate void OnCallBackObjectS(object? obj, string s);
public delegate void OnCallBackGameObject(SceneObject? go);
public delegate void OnCallBackTransform(Node? transform);
public delegate void OnCallBackAudioClip(AudioClip? clip);
public delegate void OnCallBackWWW(UrlRequest? request);
public delegate void OnCallBackCharInt(char c, int i);
public delegate void OnCallBackStringIntInt(string s, int i1, int i2);
public delegate void OnCallBackStringStringInt(string s1, string s2, int i);
public delegate void OnCallBackStringStringIntLong(string s1, string s2, int i, long l);
public delegate void OnCallBackStringStringIntPED(string s1, string s2, int i, PointerEventData? eventData);
public delegate void OnCallBackGameObjectIntPointerEventData(SceneObject? go, int code, PointerEventData? eventData);
public delegate void OnCallBackLoopListView_I_LoopListViewItem(LoopListView? listView, int index, LoopListViewItem? item);
public delegate void OnCallBackLoopListView_Object(LoopListView? listView, object? obj);
public delegate void OnCallBackLoopListView_2(LoopListView? listView, LoopListViewItem? item);
