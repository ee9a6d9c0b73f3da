//! property _MainTex          texture white
//! property _MainTex_ST       vector  1 1 0 0
//! property _AlphaRampTex     texture white
//! property _AlphaRampTex_ST  vector  1 1 0 0
//! property _Color            color   1 1 1 1
//! property _PlayerVertex     vector  0 0 0 1
//! property _FalloffDistance  float   64
//! keywords                   (none)
//! blend                      alpha
//! lit                        false
//! vertex                     default
// A wall sprite that thins out towards a point (_PlayerVertex, world units): the distance over _FalloffDistance reads
// the alpha ramp's red (left: near, right: far), so the ramp decides how the wall opens up.
in vec2 uv;
in vec4 tint;
in vec3 worldPos;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform sampler2D _AlphaRampTex;
uniform vec4 _AlphaRampTex_ST;
uniform vec4 _Color;
uniform vec4 _PlayerVertex;
uniform float _FalloffDistance;
void main() {
    vec4 base = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * tint * _Color;
    float d = clamp(distance(worldPos.xy, _PlayerVertex.xy) / max(_FalloffDistance, 0.0001), 0.0, 1.0);
    float ramp = texture(_AlphaRampTex, vec2(d, 0.5) * _AlphaRampTex_ST.xy + _AlphaRampTex_ST.zw).r;
    outColor = vec4(base.rgb, base.a * ramp);
}
