//! property _MainTex          texture white
//! property _MixerRed         vector  1 0 0 0
//! property _MixerGreen       vector  0 1 0 0
//! property _MixerBlue        vector  0 0 1 0
//! property _PsychadelicSpeed float   1
//! keywords                   _CHANNEL_MIXER _PSYCHADELIC
//! blend                      opaque
//! lit                        false
//! vertex                     default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MixerRed;
uniform vec4 _MixerGreen;
uniform vec4 _MixerBlue;
uniform float _PsychadelicSpeed;

// Rotates the colour about the grey axis; the custom-effect hook that a post component switches on by keyword.
vec3 hueRotate(vec3 c, float angle) {
    const vec3 k = vec3(0.57735);
    float cs = cos(angle);
    return c * cs + cross(k, c) * sin(angle) + k * dot(k, c) * (1.0 - cs);
}

void main() {
    vec4 c = texture(_MainTex, uv);
#ifdef _CHANNEL_MIXER
    c.rgb = vec3(dot(c.rgb, _MixerRed.rgb), dot(c.rgb, _MixerGreen.rgb), dot(c.rgb, _MixerBlue.rgb));
#endif
#ifdef _PSYCHADELIC
    c.rgb = clamp(hueRotate(c.rgb, uTime.x * _PsychadelicSpeed + uv.x * 6.2831853), 0.0, 1.0);
#endif
    outColor = c;
}
