//! property _MainTex            texture white
//! property _MainTexWidth       float   128
//! property _MainTexHeight      float   64
//! property _NoiseTex           texture gray
//! property _NoisePerUV         vector  1 1 1 1
//! property _NoiseIntensity     float   0.5
//! property _EmissiveIntensity  float   1
//! property _DistortTex         texture gray
//! property _DistortStrength    float   1
//! property _DistortionOffset   float   1
//! property _BeamTex            texture white
//! property _BeamTex_ST         vector  1 1 0 0
//! property _BeamIntensity      float   1
//! property _BeamRemap          vector  0 0 1 1
//! property _Color              color   1 1 1 1
//! keywords                     REMAP_BEAM
//! blend                        additive
//! lit                          false
//! begin vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
out vec2 uv;
out vec2 beamUv;
out vec4 tint;
uniform vec4 _BeamRemap;
void main() {
    uv = vertexTexCoord;
    // The beam's own 0..1 coordinates: from the extra vertex channel, or remapped from the sprite's in its atlas.
#ifdef REMAP_BEAM
    beamUv = (vertexTexCoord - _BeamRemap.xy) * _BeamRemap.zw;
#else
    beamUv = vertexTangent.xy;
#endif
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
//! end vertex
// A projected picture: brightened by _EmissiveIntensity, grained by the noise texture, its rows shifted sideways by
// the distortion texture (row picked by _DistortionOffset, a whole number of texels), with a scrolling beam on top.
in vec2 uv;
in vec2 beamUv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform float _MainTexWidth;
uniform float _MainTexHeight;
uniform sampler2D _NoiseTex;
uniform vec4 _NoisePerUV;
uniform float _NoiseIntensity;
uniform float _EmissiveIntensity;
uniform sampler2D _DistortTex;
uniform float _DistortStrength;
uniform float _DistortionOffset;
uniform sampler2D _BeamTex;
uniform vec4 _BeamTex_ST;
uniform float _BeamIntensity;
uniform vec4 _Color;
void main() {
    float row = floor(beamUv.y * _MainTexHeight + _DistortionOffset) / max(_MainTexHeight, 1.0);
    float shift = (texture(_DistortTex, vec2(0.5, row)).r - 0.5) * 2.0 * _DistortStrength / max(_MainTexWidth, 1.0);
    vec4 base = texture(_MainTex, uv + vec2(shift, 0.0)) * tint * _Color;
    float noise = texture(_NoiseTex, beamUv * _NoisePerUV.xy + _NoisePerUV.zw * uTime.x).r;
    base.rgb *= _EmissiveIntensity * mix(1.0, noise * 2.0, _NoiseIntensity);
    float beam = texture(_BeamTex, beamUv * _BeamTex_ST.xy + _BeamTex_ST.zw).r * _BeamIntensity;
    outColor = vec4(base.rgb + base.rgb * beam, base.a);
}
