//! property _MainTex     texture white
//! property _MaskTex     texture white
//! property _NormalTex   texture gray
//! property _NormalMask  texture white
//! property _Params      vector  0 0 0 0
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! begin vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
out vec2 uv;
out vec2 quad;
out vec4 tint;
void main() {
    uv = vertexTexCoord;
    // The quad's own 0..1 coordinates, written by the material driver into the tangent channel.
    quad = vertexTangent.xy;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
//! end vertex
// The boost ring: the sprite bent by the normal texture (refraction strength _Params.w, where the normal mask lets it),
// shown through a soft mask moved by _Params.xy in quad space, at visibility _Params.z.
in vec2 uv;
in vec2 quad;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform sampler2D _NormalTex;
uniform sampler2D _NormalMask;
uniform vec4 _Params;
void main() {
    vec2 normal = (texture(_NormalTex, quad).xy * 2.0 - 1.0) * texture(_NormalMask, quad).r;
    vec4 base = texture(_MainTex, uv + normal * _Params.w * 0.004) * tint;
    vec2 masked = quad + _Params.xy;
    // Around the moved centre the ring shows; it fades out towards the far side.
    float front = clamp(1.2 - length(masked - vec2(0.5)) * 1.6, 0.0, 1.0);
    float mask = texture(_MaskTex, clamp(masked, 0.0, 1.0)).r * front;
    outColor = vec4(base.rgb, base.a * mask * clamp(_Params.z, 0.0, 1.0));
}
