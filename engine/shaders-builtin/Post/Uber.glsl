//! property _MainTex             texture white
//! property _MixerRed            vector  1 0 0 0
//! property _MixerGreen          vector  0 1 0 0
//! property _MixerBlue           vector  0 0 1 0
//! property _ColorAdjust         vector  1 1 0 1
//! property _ColorFilter         color   1 1 1 1
//! property _VignetteColor       color   0 0 0 1
//! property _VignetteParams      vector  0.5 0.5 0 0.2
//! property _VignetteShape       vector  1 0 0 0
//! property _BloomTex            texture black
//! property _BloomParams         vector  0 0.9 0 0
//! property _BloomTint           color   1 1 1 1
//! property _Psychadelic_Params  vector  1 1 0 0
//! property _Psychadelic_Texture texture black
//! keywords                      _CHANNEL_MIXER _PSYCHADELIC _COLOR_ADJUSTMENTS _VIGNETTE _BLOOM
//! blend                         opaque
//! lit                           false
//! vertex                        default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MixerRed;
uniform vec4 _MixerGreen;
uniform vec4 _MixerBlue;
// Exposure multiplier, contrast factor, hue shift in turns, saturation factor.
uniform vec4 _ColorAdjust;
uniform vec4 _ColorFilter;
uniform vec4 _VignetteColor;
// Centre x, centre y, intensity, smoothness.
uniform vec4 _VignetteParams;
// Width over height, 1 when rounded.
uniform vec4 _VignetteShape;
uniform sampler2D _BloomTex;
// Intensity, threshold.
uniform vec4 _BloomParams;
uniform vec4 _BloomTint;
// Morph speed x, morph speed y, morph intensity, colour intensity.
uniform vec4 _Psychadelic_Params;
uniform sampler2D _Psychadelic_Texture;

// Rotates a colour about the grey axis.
vec3 hueRotate(vec3 c, float angle) {
    const vec3 k = vec3(0.57735);
    float cs = cos(angle);
    return c * cs + cross(k, c) * sin(angle) + k * dot(k, c) * (1.0 - cs);
}

void main() {
    vec2 st = uv;
#ifdef _PSYCHADELIC
    // The picture waves; the dirt texture breaks the waves up.
    float t = uTime.y;
    vec3 dirt = texture(_Psychadelic_Texture, uv).rgb;
    st += _Psychadelic_Params.z * 0.015 * vec2(sin(uv.y * 17.0 + t * _Psychadelic_Params.x + dirt.r * 3.0),
                                                cos(uv.x * 13.0 + t * _Psychadelic_Params.y + dirt.g * 3.0));
#endif
    vec4 c = texture(_MainTex, st);
#ifdef _PSYCHADELIC
    vec3 shifted = clamp(hueRotate(c.rgb, t * 1.3 + st.x * 6.2831853 + dirt.b * 6.2831853), 0.0, 1.0);
    c.rgb = mix(c.rgb, shifted, _Psychadelic_Params.w);
#endif
#ifdef _BLOOM
    c.rgb += texture(_BloomTex, st).rgb * _BloomTint.rgb * _BloomParams.x;
#endif
#ifdef _COLOR_ADJUSTMENTS
    c.rgb *= _ColorAdjust.x * _ColorFilter.rgb;
    c.rgb = (c.rgb - 0.5) * _ColorAdjust.y + 0.5;
    c.rgb = hueRotate(max(c.rgb, 0.0), _ColorAdjust.z * 6.2831853);
    float luma = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
    c.rgb = max(mix(vec3(luma), c.rgb, _ColorAdjust.w), 0.0);
#endif
#ifdef _CHANNEL_MIXER
    c.rgb = vec3(dot(c.rgb, _MixerRed.rgb), dot(c.rgb, _MixerGreen.rgb), dot(c.rgb, _MixerBlue.rgb));
#endif
#ifdef _VIGNETTE
    vec2 d = (uv - _VignetteParams.xy) * 2.0;
    if (_VignetteShape.y > 0.5) d.x *= _VignetteShape.x;
    float v = pow(clamp(1.0 - dot(d, d) * _VignetteParams.z * 0.5, 0.0, 1.0), _VignetteParams.w * 5.0);
    c.rgb = mix(_VignetteColor.rgb, c.rgb, v);
#endif
    outColor = c;
}
