// The scripts' callback of two texts.
public delegate void OnCallBackSS(string s1, string s2);
